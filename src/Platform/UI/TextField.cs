using System.Numerics;

namespace Platform.UI;

public enum TextFieldRule
{
    /// <summary>Any character.</summary>
    Standard,

    /// <summary>Digits, and a minus sign only as the first character.</summary>
    Integer,
}

/// <summary>
/// A text entry, one line or several (<see cref="Multiline"/>). Typed characters and Backspace reach it only
/// while it has the focus; text is added and removed at its end. Every change, typed or set from code, goes
/// through the rule and the character limit, so text that breaks them never gets in. Shows its text through a
/// label and a caret while focused.
/// </summary>
public sealed class TextField : Selectable, ITextReceiver
{
    private string _text = string.Empty;
    private int _limit;
    private TextFieldRule _rule;
    private bool _multiline;

    public GameEvent<string> ValueChanged { get; } = new();

    /// <summary>The label that shows the text; created as a child when none is given.</summary>
    public Label? TextLabel { get; set; }

    public string Placeholder { get; set; } = string.Empty;

    public Color PlaceholderColor { get; set; } = new(0.3f, 0.34f, 0.39f);

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    /// <summary>The most characters the text may hold; 0 means no limit.</summary>
    public int CharacterLimit
    {
        get => _limit;
        set
        {
            _limit = Math.Max(0, value);
            SetText(_text, notify: true);
        }
    }

    public TextFieldRule Rule
    {
        get => _rule;
        set
        {
            _rule = value;
            SetText(_text, notify: true);
        }
    }

    /// <summary>
    /// Several lines: Return and the keypad's Enter start a new line (they are not left for a screen to submit
    /// with), line breaks in text set from code are kept, and the label wraps, starts at the top left and keeps
    /// the end of a long text in view.
    /// </summary>
    public bool Multiline
    {
        get => _multiline;
        set
        {
            if (_multiline == value)
            {
                return;
            }

            _multiline = value;
            SetText(_text, notify: true);
            ConfigureLabel();
        }
    }

    public override bool TakesFocusOnClick => true;

    public override bool ClearsOnOutsideClick => false;

    /// <summary>Gives this field the keyboard focus; the ring shows when the keyboard is in use, as for any control handed the focus.</summary>
    public void Activate()
    {
        if (IsAlive)
        {
            Runtime.Ui.SetFocus(this, visible: Runtime.Ui.KeyboardInUse);
        }
    }

    public void ReceiveChar(char c)
    {
        if (char.IsControl(c) && !(c == '\n' && _multiline))
        {
            return;
        }

        SetText(_text + c, notify: true);
    }

    /// <summary>What the rule and limit make of a proposed text: offending characters dropped, the rest cut to the limit.</summary>
    public string Filter(string? proposed)
    {
        proposed ??= string.Empty;
        var kept = new System.Text.StringBuilder(proposed.Length);
        foreach (char c in proposed)
        {
            if (_limit > 0 && kept.Length >= _limit)
            {
                break;
            }

            if (_rule == TextFieldRule.Integer && !(char.IsAsciiDigit(c) || (c == '-' && kept.Length == 0)))
            {
                continue;
            }

            if (char.IsControl(c) && !(c == '\n' && _multiline))
            {
                continue;
            }

            // A limit that falls inside a character written as two halves leaves the whole character out, and
            // a second half whose first was left out goes too (typed characters arrive one half at a time).
            if (char.IsHighSurrogate(c) && _limit > 0 && kept.Length + 1 >= _limit)
            {
                break;
            }

            if (char.IsLowSurrogate(c) && (kept.Length == 0 || !char.IsHighSurrogate(kept[^1])))
            {
                continue;
            }

            kept.Append(c);
        }

        return kept.ToString();
    }

    private void SetText(string? proposed, bool notify)
    {
        string filtered = Filter(proposed);
        if (filtered == _text)
        {
            return;
        }

        _text = filtered;
        RefreshLabel();
        if (notify)
        {
            ValueChanged.Raise(_text);
        }
    }

    protected override bool OnKey(Key key)
    {
        switch (key)
        {
            case Key.Backspace:
                if (_text.Length > 0)
                {
                    // A character beyond the first plane is two halves; both go, never one alone.
                    bool pair = _text.Length >= 2 && char.IsLowSurrogate(_text[^1]) && char.IsHighSurrogate(_text[^2]);
                    SetText(_text[..^(pair ? 2 : 1)], notify: true);
                }

                return true;
            case Key.Return or Key.KeypadEnter when _multiline:
                SetText(_text + "\n", notify: true);
                return true;
            case Key.Escape:
                return false;
            default:
                // Return stays available to whoever submits the field.
                return false;
        }
    }

    protected internal override void OnCreated()
    {
        if (TextLabel is null)
        {
            Node child = Node.CreateChild("Text");
            child.Rect.Stretch();
            child.Rect.SetOffsets(new Vector2(16, 4), new Vector2(-16, -4));
            TextLabel = child.AddComponent(new Label { RichText = false, Wrap = false });
        }

        ConfigureLabel();

        if (TextLabel.Node.GetComponent<Caret>() is null)
        {
            TextLabel.Node.AddComponent(new Caret(this));
        }

        RefreshLabel();
    }

    protected override void OnFocusChanged(bool focused) => RefreshLabel();

    private void ConfigureLabel()
    {
        if (TextLabel is null || !_multiline)
        {
            return;
        }

        TextLabel.Wrap = true;
        TextLabel.Align = TextAlign.Left;
        TextLabel.VerticalAlign = TextVerticalAlign.Top;
        TextLabel.ShrinkToFit = false;
        TextLabel.KeepEndInView = true;
    }

    private void RefreshLabel()
    {
        if (TextLabel is null)
        {
            return;
        }

        bool placeholder = _text.Length == 0 && !HasFocus && Placeholder.Length > 0;
        if (!_showingPlaceholder)
        {
            _textColor = TextLabel.Color;
        }

        TextLabel.RichText = false;
        TextLabel.Text = placeholder ? Placeholder : _text;
        TextLabel.Color = placeholder ? PlaceholderColor : _textColor;
        _showingPlaceholder = placeholder;
    }

    private bool _showingPlaceholder;
    private Color _textColor;

    /// <summary>The blinking bar after the text while the field has the focus.</summary>
    private sealed class Caret : Graphic
    {
        private const double BlinkPeriod = 1.2;
        private const double BlinkShown = 0.8;
        private readonly TextField _field;

        public Caret(TextField field)
        {
            _field = field;
            HitTarget = false;
        }

        protected internal override void Draw(in DrawContext context)
        {
            if (!_field.HasFocus || !_field.IsInteractableInHierarchy || _field.TextLabel is null)
            {
                return;
            }

            // A slow, soft blink: visible two thirds of the time. The frame that turns it on or off is asked for,
            // since nothing else changes when it does.
            double now = Runtime.Time.UnscaledTime;
            double phase = now % BlinkPeriod;
            Runtime.Ui.RedrawAt(now - phase + (phase < BlinkShown ? BlinkShown : BlinkPeriod));
            if (phase >= BlinkShown)
            {
                return;
            }

            Label label = _field.TextLabel;
            float px = label.FontSize * context.Scale;
            float lineHeight = context.Text.LineHeight(px);
            RectF r = context.PixelRect;
            float x, top;
            if (_field.Multiline)
            {
                // After the last character the label placed (it drew just before this, on the same object).
                if (label.TryGetEnd(out Vector2 end, out float endHeight))
                {
                    (x, top, lineHeight) = (end.X, end.Y, endHeight);
                }
                else
                {
                    (x, top) = (r.X, r.Y);
                }
            }
            else
            {
                float width = context.Text.MeasureWidth(_field.Text, px, label.Bold ? FontStyle.Bold : FontStyle.Regular);
                x = label.Align switch
                {
                    TextAlign.Left => r.X + width,
                    TextAlign.Right => r.XMax,
                    _ => r.X + ((r.Width + width) / 2),
                };
                top = r.Y + ((r.Height - lineHeight) / 2);
            }

            float thickness = Math.Max(2, px * 0.06f);
            context.List.Line(new Vector2(x + thickness, top + (lineHeight * 0.12f)), new Vector2(x + thickness, top + (lineHeight * 0.88f)), thickness, context.Fade(label.Color));
        }
    }
}
