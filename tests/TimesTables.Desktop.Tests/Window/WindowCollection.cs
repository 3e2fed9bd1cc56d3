namespace DesktopTests.Window;

/// <summary>
/// The window test classes need no collection: each class is one of its own, and the classes run side by side,
/// each game on its own virtual screen, as many at once as <see cref="GameSlots"/> lets in. A class that joins
/// this one runs one test after another with the other classes in it, for tests that share something beyond the
/// places the slots count; a test that must have the machine to itself takes <see cref="GameSlots.Alone"/> instead.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
