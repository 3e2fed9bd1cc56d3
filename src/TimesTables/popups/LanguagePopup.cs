using Platform;
using VorlaPopupManager;

/// <summary>
/// The parents' corner's choice of language: "System language" and each language by its own name. Choosing one
/// stores it; the game then shows everything again in that language. The cross (or Escape) changes nothing.
/// </summary>
public class LanguagePopup : PopUp
{
    public Button? CloseButton;

    /// <summary>The choices' buttons, in the order the card shows them (two lists: a copy remaps the buttons of a list).</summary>
    public List<Button> ChoiceButtons = [];

    /// <summary>The value each of <see cref="ChoiceButtons"/> stores.</summary>
    public List<int> ChoiceValues = [];

    /// <summary>Draws a choice as the one in use or not (the screens know the look; the popup only asks for it).</summary>
    public Action<Button, bool>? Mark;

    /// <summary>The caption of the choice a stored value names, for the corner's button.</summary>
    public static string NameOf(int stored) =>
        Languages.All.FirstOrDefault(l => l.Index == stored)?.OwnName ?? Texts.Get(TextName.SystemLanguage);

    protected override void OnStarted()
    {
        base.OnStarted();
        CloseButton?.Clicked.Add(() => PopUpManager.Instance?.Close(this));
        int stored = Settings.Language.Read(Runtime);
        bool known = ChoiceValues.Contains(stored);
        for (int i = 0; i < ChoiceButtons.Count && i < ChoiceValues.Count; i++)
        {
            int value = ChoiceValues[i];
            ChoiceButtons[i].Clicked.Add(() => Choose(value));

            // A stored value no button writes follows the system, as the game reads it.
            Mark?.Invoke(ChoiceButtons[i], known ? value == stored : value == Languages.FollowSystem);
        }
    }

    private void Choose(int value)
    {
        PopUpManager.Instance?.Close(this);
        if (Settings.Language.Read(Runtime) != value)
        {
            Settings.Language.Write(Runtime, value);
        }
    }
}
