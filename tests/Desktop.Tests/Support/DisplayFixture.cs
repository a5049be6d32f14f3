namespace Tintvale.Desktop.Tests.Support;

/// <summary>One display for all window tests (a private Xvfb when the session has none).</summary>
public sealed class DisplayFixture : IDisposable
{
    public XvfbDisplay Display { get; } = XvfbDisplay.Acquire();

    public void Dispose() => Display.Dispose();
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<DisplayFixture>
{
    public const string Name = "window";
}
