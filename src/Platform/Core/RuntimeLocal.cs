namespace Platform.Core;

/// <summary>
/// A value that every runtime keeps for itself, for the class-level accessors the game reaches its single
/// objects through: two runtimes in one process (tests, tools) never see each other's.
/// </summary>
public sealed class RuntimeLocal<T>
    where T : class
{
    /// <summary>The value of the runtime that is current on this thread, or null when none is.</summary>
    public T? Current => Runtime.Current is { } runtime ? Get(runtime) : null;

    public T? Get(Runtime runtime) => runtime.Locals.TryGetValue(this, out object? value) ? (T?)value : null;

    public void Set(Runtime runtime, T? value)
    {
        if (value is null)
        {
            runtime.Locals.Remove(this);
        }
        else
        {
            runtime.Locals[this] = value;
        }
    }
}
