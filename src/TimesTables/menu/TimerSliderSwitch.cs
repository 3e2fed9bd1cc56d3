using Platform;

/// <summary>A row of buttons shown like the positions of a slide switch; remembers its position in <see cref="Settings.TimerSwitch"/>.</summary>
public class TimerSliderSwitch : Component
{
    // Deep navy: the chosen position sits on the chosen seconds' deep gold face, where a mark needs 3:1 (about 4:1 here).
    private static readonly Color SelectedTint = new(0.09f, 0.196f, 0.369f, 1f);
    private static readonly Color UnselectedTint = new(0.375f, 0.45f, 0.6f, 1f);

    public Button[] timerButtons = Array.Empty<Button>();

    private readonly List<(Button Button, Action Handler)> _listening = new();

    /// <summary>The position shown, or -1 while the row has no buttons.</summary>
    public int Position { get; private set; } = -1;

    /// <summary>Selects a position from outside the row (another control that the row follows).</summary>
    public void Select(int position) => ChangeTimer(position, pressed: false);

    protected override void OnStarted()
    {
        for (int i = 0; i < timerButtons.Length; i++)
        {
            int position = i;
            Action handler = () => ChangeTimer(position, pressed: true);
            timerButtons[i].Clicked.Add(handler);
            _listening.Add((timerButtons[i], handler));
        }

        ChangeTimer(Settings.TimerSwitch.Read(Runtime), pressed: false);
    }

    protected override void OnDestroyed()
    {
        foreach ((Button button, Action handler) in _listening)
        {
            button.Clicked.Remove(handler);
        }

        _listening.Clear();
    }

    private void ChangeTimer(int position, bool pressed)
    {
        resetButtonColours();
        if (timerButtons.Length == 0)
        {
            Position = -1;
            return;
        }

        // A position from an older or hand-edited store is brought into the row and written back; one the store
        // already reads (a fresh install's default too) is not written again, so that showing the row writes nothing.
        position = Math.Clamp(position, 0, timerButtons.Length - 1);
        if (pressed || Settings.TimerSwitch.Read(Runtime) != position)
        {
            Settings.TimerSwitch.Write(Runtime, position);
        }

        Position = position;
        if (timerButtons[position].Node.GetComponent<Image>() is { } image)
        {
            image.Color = SelectedTint;
        }
    }

    private void resetButtonColours()
    {
        foreach (Button button in timerButtons)
        {
            if (button.Node.GetComponent<Image>() is { } image)
            {
                image.Color = UnselectedTint;
            }
        }
    }
}
