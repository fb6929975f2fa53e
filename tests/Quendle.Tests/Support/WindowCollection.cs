namespace Quendle.Tests.Support;

/// <summary>Window tests share the one window raylib allows per process.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Window";
}
