using Platform;
using VorlaPopupManager;

namespace GameTexts;

/// <summary>
/// Puts the chosen language in use when the game starts and again when the parents' corner changes it, and says
/// which with a "language CODE" event. A change re-shows everything in the new words: the popups' templates are
/// built once per game, so they go with the current scene and both are built again.
/// </summary>
public static class GameLanguage
{
    // Per runtime: a host (the headless kit) may say what "the system's language" is, so that a test never
    // depends on the machine's locale. Absent, the operating system is asked.
    private static readonly RuntimeLocal<Language> s_system = new();

    /// <summary>What this runtime takes as the system's language when the setting follows the system.</summary>
    public static void SystemIs(Runtime runtime, Language language) => s_system.Set(runtime, language);

    /// <summary>The language the stored setting names now, the system's when it follows the system.</summary>
    public static Language Chosen(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        int stored = Settings.Language.Read(runtime);
        return Languages.All.FirstOrDefault(l => l.Index == stored)
            ?? s_system.Get(runtime)
            ?? Languages.FromSystem(Environment.GetEnvironmentVariable);
    }

    /// <summary>Before the first scene: the language in use from the first frame, and a change re-shows the screens.</summary>
    public static void Attach(Runtime runtime)
    {
        Apply(runtime);
        Settings.Language.Changed(runtime).Add(_ =>
        {
            Apply(runtime);
            if (PopUpManager.Instance is { } popups)
            {
                runtime.Destroy(popups.Node);
            }

            if (runtime.ActiveScene is { } scene)
            {
                runtime.LoadScene(scene.Name);
            }
        });
    }

    private static void Apply(Runtime runtime)
    {
        Language language = Chosen(runtime);
        Texts.Use(language);
        GameEvents.Report(runtime, "language " + language.Code);
    }
}
