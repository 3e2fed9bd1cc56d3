namespace DesktopTests.Window;

/// <summary>
/// The window tests, run one after another: only one game may have the screen at a time (see
/// <see cref="GameProcess.MaxConcurrentGames"/>), so running them side by side only makes them queue; in one
/// collection none waits for another, and a test can tell that the place its game held is free again.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
