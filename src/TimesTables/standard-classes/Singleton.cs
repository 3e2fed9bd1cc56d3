using Platform;

namespace VorlaStandardClasses;

/// <summary>
/// Base of components of which one is live at a time, reached through <see cref="Instance"/>. The first
/// one created wins; later ones remove themselves (the component only, not its object).
/// </summary>
public abstract class Singleton<T> : Component
    where T : Singleton<T>
{
    // One slot per concrete type and per runtime: a second runtime in the process has its own winner.
    private static readonly RuntimeLocal<T> instance = new();

    /// <summary>The winning component of the current runtime as stored: no lookup, no creation.</summary>
    public static T? Instance => instance.Current;

    /// <summary>True while an instance is set and not destroyed.</summary>
    public static bool IsInitialized => instance.Current is { IsAlive: true };

    /// <summary>
    /// True on a component that lost to an existing instance. Subclasses check it after the base step:
    /// a loser must not go on to do the winner's work, such as keeping its object across scenes.
    /// </summary>
    protected bool IsDuplicate { get; private set; }

    /// <summary>The creation step; overrides call it first.</summary>
    protected override void OnCreated()
    {
        T? current = instance.Get(Runtime);
        if (current is not null && current.IsAlive && current != this)
        {
            IsDuplicate = true;
            Destroy();
            return;
        }

        instance.Set(Runtime, (T)this);
    }

    /// <summary>The destruction step; overrides call it.</summary>
    protected override void OnDestroyed()
    {
        if (instance.Get(Runtime) == this)
        {
            instance.Set(Runtime, null);
        }
    }

    /// <summary>Keeps this component's object across scene loads, unless this component lost to another.</summary>
    protected void KeepAcrossScenes()
    {
        if (!IsDuplicate)
        {
            Runtime.MarkPersistent(Node);
        }
    }
}
