namespace Vask.Engine.Content;

/// <summary>Base of authored records loaded by resource name. One shared instance per name.</summary>
public abstract class Asset
{
    /// <summary>The resource name it was loaded under ("Items/Sword"); empty for inline records.</summary>
    public string Name { get; internal set; } = "";

    public override string ToString() => string.IsNullOrEmpty(Name) ? GetType().Name : $"{GetType().Name} '{Name}'";
}
