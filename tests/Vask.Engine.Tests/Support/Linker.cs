/*
 * Holds fields and no behaviour: single references that may be null, a node list that starts
 * empty, and two plain values beside them.
 */
using Vask.Engine.Content;
using Vask.Engine.Scenes;

namespace Vask.Engine.Tests.Support;

/// <summary>Authored references of every kind, for template tests.</summary>
[ContentType]
public sealed class Linker : SceneComponent
{
    public SceneNode? Target;

    public SceneObject? TargetObject;

    public Probe? TargetProbe;

    public Template? Other;

    public Settings? Settings;

    public List<SceneNode> Many = [];

    public int Count;

    public float Speed = 1.5f;
}
