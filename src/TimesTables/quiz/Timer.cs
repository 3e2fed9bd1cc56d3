using Platform;

/// <summary>The optional countdown of one question, shown as a bar that empties; announces when the time is up.</summary>
public class Timer : Component
{
    public float timeRemaining;
    public bool timerOn;
    public Slider? timerSlider;
    public Node? timerSliderGO;

    // The question's full length; mirrored as the slider's maximum so the bar shows the share left.
    private float _length;

    /// <summary>Raised on every frame that finds the time used up while the countdown is on.</summary>
    public GameEvent OnTimerComplete { get; } = new();

    public float TimeRemaining
    {
        get => timeRemaining;
        set
        {
            timeRemaining = value;
            if (timerSlider is not null)
            {
                timerSlider.SetValueWithoutNotify(value);
            }
        }
    }

    /// <summary>The length every restart uses; 0 means no countdown.</summary>
    public float Length => _length;

    protected override void OnStarted()
    {
        // Read once: a change in the menu applies the next time the game screen opens. Zero or less: no countdown.
        _length = Math.Max(0, Settings.SecondsPerQuestion.Read(Runtime));
        if (timerSlider is not null)
        {
            timerSlider.Max = _length;
        }

        PauseTimer();
    }

    protected override void OnUpdate()
    {
        if (!timerOn)
        {
            return;
        }

        if (timeRemaining > 0)
        {
            TimerTickUp();
        }
        else
        {
            TimeOver();
        }
    }

    public void PauseTimer()
    {
        timerSliderGO?.SetActive(false);
        timerOn = false;
    }

    public void ResetTimer()
    {
        if (_length == 0)
        {
            return;
        }

        TimeRemaining = _length;
        timerSliderGO?.SetActive(true);
        timerOn = true;
    }

    // Counts down, in game time, so a paused game keeps the time left.
    private void TimerTickUp() => TimeRemaining = timeRemaining - Time.DeltaTime;

    private void TimeOver()
    {
        TimeRemaining = 0;
        OnTimerComplete.Raise();
    }
}
