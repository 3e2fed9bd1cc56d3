using System.Reflection;
using Platform;
using TimesTablesApp.Screens;

namespace GameTests;

/// <summary>Dependencies point one way: the screens on the game, the game on the runtime, and none of them on the window backend.</summary>
public class LayeringTests
{
    public static TheoryData<string, string[]> Forbidden => new()
    {
        { typeof(Runtime).Assembly.GetName().Name!, ["Raylib-cs", "Platform.Raylib", "TimesTables", "TimesTables.Screens", "TimesTables.Desktop"] },
        { typeof(GameManager).Assembly.GetName().Name!, ["Raylib-cs", "Platform.Raylib", "TimesTables.Screens", "TimesTables.Desktop"] },
        { typeof(GameScenes).Assembly.GetName().Name!, ["Raylib-cs", "Platform.Raylib", "TimesTables.Desktop"] },
    };

    [Theory]
    [MemberData(nameof(Forbidden))]
    public void An_assembly_references_nothing_above_it_and_no_window_backend(string assembly, string[] forbidden)
    {
        string[] references = Assembly.Load(assembly).GetReferencedAssemblies().Select(a => a.Name!).ToArray();
        Assert.Empty(references.Intersect(forbidden));
    }
}
