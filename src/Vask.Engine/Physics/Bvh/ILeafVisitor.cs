namespace Vask.Engine.Physics;

/// <summary>What a walk of the wide tree does with the primitives of the leaves it reaches.</summary>
internal interface ILeafVisitor
{
    /// <summary>Boxes entered beyond this distance are skipped (the best hit so far).</summary>
    float Limit { get; }

    void Visit(in Primitive p);
}
