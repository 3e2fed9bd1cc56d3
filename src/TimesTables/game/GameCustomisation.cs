/*
 * Lets the player set the question count, seconds per question and practice question, with the
 * preference store as the one source the controls are drawn from. On start the controls are filled
 * from the store and then listened to, and the first-run defaults are written last. Each change
 * made here also sets a custom-settings flag, which keeps those defaults from overwriting the
 * player's choices. On destruction the listeners come off the controls they were added to.
 */
using Platform;
using Platform.Storage;

/// <summary>
/// The customisation panel: question count, seconds per question and the practice question. Every change is
/// stored at once; the controls show the store again whenever they refresh.
/// </summary>
public class GameCustomisation : Component
{
    private const string NumberOfQuestionsKey = PreferenceKeys.NumberOfQuestions;
    private const string SecondsPerQuestionKey = PreferenceKeys.SecondsPerQuestion;
    private const string PracticeQuestionKey = PreferenceKeys.PracticeQuestionEnabled;
    private const string CustomSettingsKey = PreferenceKeys.PlayerUsingCustomSettings;
    /// <summary>
    /// The fallback for a missing key and also the value a reset writes. MenuSummary repeats 25 and
    /// 0 as its own fallbacks, so a change here needs the same change there.
    /// </summary>
    private const int DefaultNumberOfQuestions = 25;
    private const int DefaultSecondsPerQuestion = 0;

    public Color EnabledColour = Color.FromHex("#0072B2");
    public Color DisabledColour = Color.White;

    /// <summary>The edges of the chosen and the other seconds buttons (clear: left as they are).</summary>
    public Color EnabledOutline = Color.Clear;
    public Color DisabledOutline = Color.Clear;
    public float EnabledOutlineWidth = 4;
    public float DisabledOutlineWidth = 4;
    public Slider? questionSlider;
    public Toggle? PracticeToggle;
    public Label? qSliderNum;
    public List<Button> SecondsButton = new();

    /// <summary>
    /// The controls actually subscribed to: the public fields can be reassigned later, and
    /// OnDestroyed must unhook these ones.
    /// </summary>
    private readonly List<Button> _listeningTo = new();
    private Slider? _sliderListened;
    private Toggle? _practiceListened;

    /// <summary>Writes "PlayerUsingCustomSettings" = 1: the first-run defaults are then never written again.</summary>
    public static void SetCustomisationFlag(IPreferenceStore preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        preferences.SetInt(CustomSettingsKey, 1);
    }

    /// <summary>
    /// Stores the value unchecked and leaves the buttons as they are; the highlight moves when
    /// ShowCurrentSecondsSetting reads the store on a click.
    /// </summary>
    public void SetNumberOfSecondsPerQuestion(int value)
    {
        Runtime.Preferences.SetInt(SecondsPerQuestionKey, value);
        SetCustomisationFlag(Runtime.Preferences);
    }

    public void SetAllValuesToDefault()
    {
        SetPlayerPreferencesToDefault();
        ShowCurrentSecondsSetting();
        PlaceSlider();
    }

    /// <summary>Writes the first-run defaults once per installation.</summary>
    public void ForceDefaultSettings()
    {
        // SettingsToggle.SetupText calls this too, so it can run repeatedly; any non-zero flag
        // ends it before a choice is overwritten.
        if (Runtime.Preferences.GetInt(CustomSettingsKey, 0) != 0)
        {
            return;
        }

        SetPlayerPreferencesToDefault();
        Runtime.Preferences.SetInt(CustomSettingsKey, 1);
    }

    protected override void OnStarted()
    {
        SetupSecondsButtons();
        PracticeToggle?.SetIsOnWithoutNotify(Runtime.Preferences.GetInt(PracticeQuestionKey, 1) == 1);
        SetupSlider();
        if (PracticeToggle is not null)
        {
            PracticeToggle.ValueChanged.Add(TogglePractice);
            _practiceListened = PracticeToggle;
        }

        // On an empty store this writes 25 and 0, which the controls already show through their
        // fallbacks, so nothing needs redrawing.
        ForceDefaultSettings();
    }

    protected override void OnDestroyed()
    {
        foreach (Button button in _listeningTo)
        {
            button.Clicked.Remove(ShowCurrentSecondsSetting);
        }

        _listeningTo.Clear();
        _sliderListened?.ValueChanged.Remove(OnAnswersCountUpdated);
        _practiceListened?.ValueChanged.Remove(TogglePractice);
    }

    /// <summary>
    /// Positions 1 to 5 give 30 to 50 in steps of five, so 3 gives 25 + 15 = 40; 0 and anything
    /// outside give 25.
    /// </summary>
    internal static int GetNumberOfQuestionsFromSliderIndex(int position) =>
        position is >= 1 and <= 5 ? 25 + (5 * position) : DefaultNumberOfQuestions;

    /// <summary>
    /// The inverse of GetNumberOfQuestionsFromSliderIndex, to be changed with it: 40 gives 3, while
    /// 25 and any unlisted count give 0.
    /// </summary>
    internal static int GetPositionFromNumberOfQuestions(int count) => count switch
    {
        30 => 1,
        35 => 2,
        40 => 3,
        45 => 4,
        50 => 5,
        _ => 0,
    };

    /// <summary>
    /// An index into SecondsButton, whose order must therefore be 0, 6, 8, 10, 12, 14 seconds; an
    /// unlisted value such as 7 falls to the first button.
    /// </summary>
    internal static int GetSecondsButtonIndex(int seconds) => seconds switch
    {
        6 => 1,
        8 => 2,
        10 => 3,
        12 => 4,
        14 => 5,
        _ => 0,
    };

    private void TogglePractice(bool state)
    {
        Runtime.Preferences.SetInt(PracticeQuestionKey, state ? 1 : 0);
        SetCustomisationFlag(Runtime.Preferences);
    }

    private void SetupSecondsButtons()
    {
        // Added after the buttons' own bindings, so a press stores its value before the highlight moves.
        foreach (Button button in SecondsButton)
        {
            button.Clicked.Add(ShowCurrentSecondsSetting);
            _listeningTo.Add(button);
        }

        ShowCurrentSecondsSetting();
    }

    private void ShowCurrentSecondsSetting()
    {
        foreach (Button button in SecondsButton)
        {
            Tint(button, DisabledColour, DisabledOutline, DisabledOutlineWidth);
        }

        int index = GetSecondsButtonIndex(Runtime.Preferences.GetInt(SecondsPerQuestionKey, DefaultSecondsPerQuestion));
        // With fewer than six buttons the index can lie past the end; then none is highlighted.
        if (index < SecondsButton.Count)
        {
            Tint(SecondsButton[index], EnabledColour, EnabledOutline, EnabledOutlineWidth);
        }
    }

    private static void Tint(Button button, Color colour, Color outline, float outlineWidth)
    {
        if (button.IsAlive && button.Node.GetComponent<Image>() is { } image)
        {
            image.Color = colour;
            // A clear outline leaves the edge's colour and width untouched, so a visible
            // EnabledOutline needs a visible DisabledOutline to replace it on deselection.
            if (outline.A > 0)
            {
                image.OutlineColor = outline;
                image.OutlineWidth = outlineWidth;
            }
        }
    }

    private void SetupSlider()
    {
        // Placed before the listener is added, so showing the stored count cannot itself store a
        // value and set the flag that makes ForceDefaultSettings do nothing.
        PlaceSlider();
        if (questionSlider is not null)
        {
            questionSlider.ValueChanged.Add(OnAnswersCountUpdated);
            _sliderListened = questionSlider;
        }
    }

    private void PlaceSlider()
    {
        int count = Runtime.Preferences.GetInt(NumberOfQuestionsKey, DefaultNumberOfQuestions);
        if (questionSlider is not null)
        {
            questionSlider.Value = GetPositionFromNumberOfQuestions(count);
        }

        // The number the quiz will really ask (a damaged store may hold 0 or a thousand).
        SetQuestionCountText(GameManager.EffectiveQuizLength(count));
    }

    private void OnAnswersCountUpdated(float value)
    {
        // The slider hands over a float: 2.6 rounds to 3 and stores 40, while a tie goes to the
        // even position, so 2.5 becomes 2 and stores 35.
        int rounded = (int)MathF.Round(value, MidpointRounding.ToEven);
        int count = GetNumberOfQuestionsFromSliderIndex(rounded);
        Runtime.Preferences.SetInt(NumberOfQuestionsKey, count);
        SetCustomisationFlag(Runtime.Preferences);
        SetQuestionCountText(count);
    }

    private void SetQuestionCountText(int count)
    {
        if (qSliderNum is not null)
        {
            qSliderNum.Text = Texts.Number(count);
        }
    }

    private void SetPlayerPreferencesToDefault()
    {
        Runtime.Preferences.SetInt(NumberOfQuestionsKey, DefaultNumberOfQuestions);
        Runtime.Preferences.SetInt(SecondsPerQuestionKey, DefaultSecondsPerQuestion);
        SetCustomisationFlag(Runtime.Preferences);
    }
}
