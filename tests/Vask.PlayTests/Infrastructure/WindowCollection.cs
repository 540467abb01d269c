namespace Vask.PlayTests.Infrastructure;

/// <summary>Play tests share the display and never open two windows at once.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Window";
}
