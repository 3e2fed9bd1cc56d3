using Platform;

/// <summary>
/// The customisation panel: question count, seconds per question and the practice question. Every choice is
/// stored at once through its setting; the controls follow each setting's change event, so they show what was
/// written without reading it back.
/// </summary>
public class GameCustomisation : Component
{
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

    /// <summary>One button per value of <see cref="Settings.SecondsPerQuestion"/>, in the same order.</summary>
    public List<Button> SecondsButton = new();

    private Slider? _sliderListened;
    private Toggle? _practiceListened;
    private Runtime? _listeningOn;

    /// <summary>A seconds button's choice.</summary>
    public void SetNumberOfSecondsPerQuestion(int value)
    {
        Settings.SecondsPerQuestion.Write(Runtime, value);
        Settings.MarkCustomised(Runtime);
    }

    /// <summary>The reset button's: the first-run count and seconds; the controls follow the writes.</summary>
    public void SetAllValuesToDefault() => SetPlayerPreferencesToDefault();

    /// <summary>
    /// Until the player has chosen, the count and seconds are the first-run defaults: a store that holds others
    /// without the mark (an older version's) is brought back to them. One that already reads them is left unwritten,
    /// so that a first start writes nothing.
    /// </summary>
    public void ForceDefaultSettings()
    {
        if (Settings.PlayerUsingCustomSettings.Read(Runtime) != 0
            || (Settings.NumberOfQuestions.Read(Runtime) == Settings.NumberOfQuestions.Default
                && Settings.SecondsPerQuestion.Read(Runtime) == Settings.SecondsPerQuestion.Default))
        {
            return;
        }

        SetPlayerPreferencesToDefault();
    }

    protected override void OnStarted()
    {
        ShowSeconds(Settings.SecondsPerQuestion.Read(Runtime));
        PracticeToggle?.SetIsOnWithoutNotify(Settings.PracticeQuestionEnabled.IsOn(Runtime));
        PlaceSlider(Settings.NumberOfQuestions.Read(Runtime));
        if (questionSlider is not null)
        {
            questionSlider.ValueChanged.Add(OnAnswersCountUpdated);
            _sliderListened = questionSlider;
        }

        if (PracticeToggle is not null)
        {
            PracticeToggle.ValueChanged.Add(TogglePractice);
            _practiceListened = PracticeToggle;
        }

        _listeningOn = Runtime;
        Settings.SecondsPerQuestion.Changed(Runtime).Add(ShowSeconds);
        Settings.NumberOfQuestions.Changed(Runtime).Add(PlaceSlider);
        Settings.PracticeQuestionEnabled.Changed(Runtime).Add(ShowPractice);
        ForceDefaultSettings();
    }

    protected override void OnDestroyed()
    {
        _sliderListened?.ValueChanged.Remove(OnAnswersCountUpdated);
        _practiceListened?.ValueChanged.Remove(TogglePractice);
        if (_listeningOn is { } runtime)
        {
            Settings.SecondsPerQuestion.Changed(runtime).Remove(ShowSeconds);
            Settings.NumberOfQuestions.Changed(runtime).Remove(PlaceSlider);
            Settings.PracticeQuestionEnabled.Changed(runtime).Remove(ShowPractice);
        }
    }

    private void TogglePractice(bool state)
    {
        Settings.PracticeQuestionEnabled.Write(Runtime, state);
        Settings.MarkCustomised(Runtime);
    }

    private void ShowPractice(int stored) => PracticeToggle?.SetIsOnWithoutNotify(Settings.PracticeQuestionEnabled.IsOn(stored));

    private void ShowSeconds(int seconds)
    {
        foreach (Button button in SecondsButton)
        {
            Tint(button, DisabledColour, DisabledOutline, DisabledOutlineWidth);
        }

        int index = Settings.SecondsPerQuestion.PlaceOf(seconds);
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
            if (outline.A > 0)
            {
                image.OutlineColor = outline;
                image.OutlineWidth = outlineWidth;
            }
        }
    }

    private void PlaceSlider(int count)
    {
        // Without notifying: the slider shows the count, it does not choose it again.
        questionSlider?.SetValueWithoutNotify(Settings.NumberOfQuestions.PlaceOf(count));

        // The number the quiz will really ask (a damaged store may hold 0 or a thousand).
        if (qSliderNum is not null)
        {
            qSliderNum.Text = Texts.Number(GameManager.EffectiveQuizLength(count));
        }
    }

    private void OnAnswersCountUpdated(float value)
    {
        int rounded = (int)MathF.Round(value, MidpointRounding.ToEven);
        Settings.NumberOfQuestions.Write(Runtime, Settings.NumberOfQuestions.ValueAt(rounded));
        Settings.MarkCustomised(Runtime);
    }

    private void SetPlayerPreferencesToDefault()
    {
        Settings.NumberOfQuestions.Write(Runtime, Settings.NumberOfQuestions.Default);
        Settings.SecondsPerQuestion.Write(Runtime, Settings.SecondsPerQuestion.Default);
        Settings.MarkCustomised(Runtime);
    }
}
