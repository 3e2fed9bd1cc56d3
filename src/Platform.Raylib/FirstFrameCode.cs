using System.Reflection;
using System.Runtime.CompilerServices;

namespace Platform.Raylib;

/// <summary>
/// Compiles the backend's drawing, text and input code on the calling thread, so the first frame does not stop
/// to compile it method by method on the main thread (tens of milliseconds before the window shows anything).
/// </summary>
internal static class FirstFrameCode
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    public static void Compile()
    {
        foreach (Type type in new[] { typeof(DesktopWindow), typeof(EdgeShapes), typeof(FontLibrary), typeof(FontMetrics), typeof(FrameDamage), typeof(PixelRect), typeof(Utf8Text) })
        {
            Compile(type);
        }
    }

    /// <summary>
    /// Runs what a first frame runs on the list besides drawing it (its damage, the font library's lookups), so
    /// the generic collections those use are compiled too. Only while nothing else uses the library.
    /// </summary>
    public static void Exercise(DrawList list, FontLibrary fonts)
    {
        var damage = new FrameDamage();
        var areas = new List<PixelRect>();
        var window = new PixelRect(0, 0, 1280, 720);
        var text = new NoText();
        damage.Update(list.Commands, window, Color.White, 1, text, areas);
        damage.Update(list.Commands, window, Color.White, 1, text, areas);
        foreach (PixelRect area in areas)
        {
            _ = area.Intersects(window);
        }

        _ = fonts.Loaded(FontStyle.Regular);
        fonts.BeginFrame();
    }

    private sealed class NoText : ITextExtent
    {
        public float Width(in DrawCommand text) => 0;
    }

    private static void Compile(Type type)
    {
        foreach (MethodInfo method in type.GetMethods(Declared))
        {
            Prepare(method);
        }

        foreach (ConstructorInfo constructor in type.GetConstructors(Declared))
        {
            Prepare(constructor);
        }

        foreach (Type nested in type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (!nested.ContainsGenericParameters)
            {
                Compile(nested);
            }
        }
    }

    private static void Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || (method.Attributes & MethodAttributes.PinvokeImpl) != 0)
        {
            return;
        }

        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException or MissingMethodException or BadImageFormatException)
        {
            // Only a head start: a method that cannot be compiled ahead is compiled when first called.
        }
    }
}
