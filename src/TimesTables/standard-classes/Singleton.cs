using Platform;

namespace VorlaStandardClasses;

/// <summary>
/// Base of components of which one is live at a time, reached through <see cref="Instance"/>. The first
/// one created wins; later ones remove themselves (the component only, not its object).
/// </summary>
public abstract class Singleton<T> : Component
    where T : Singleton<T>
{
    private static T? instance;

    /// <summary>The winning component as stored: no lookup, no creation.</summary>
    public static T? Instance => instance;

    /// <summary>True while an instance is set and not destroyed.</summary>
    public static bool IsInitialized => instance is not null && instance.IsAlive;

    /// <summary>
    /// True on a component that lost to an existing instance. Subclasses check it after the base step:
    /// a loser must not go on to do the winner's work, such as keeping its object across scenes.
    /// </summary>
    protected bool IsDuplicate { get; private set; }

    /// <summary>The creation step; overrides call it first.</summary>
    protected override void OnCreated()
    {
        if (instance is not null && instance.IsAlive && instance != this)
        {
            IsDuplicate = true;
            Destroy();
            return;
        }

        instance = (T)this;
    }

    /// <summary>The destruction step; overrides call it.</summary>
    protected override void OnDestroyed()
    {
        if (instance == this)
        {
            instance = null;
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
