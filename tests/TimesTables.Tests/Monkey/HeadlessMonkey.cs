using System.Globalization;
using System.Numerics;
using GameKit;
using GameTexts;
using Platform;
using TimesTablesApp.Screens;
using VorlaPopupManager;

namespace GameTests.Monkey;

/// <summary>How the random player behaves for a stretch of play.</summary>
internal enum Mood
{
    /// <summary>Anything anywhere: random pixels as often as controls, keys, typing, drags and resizes.</summary>
    Wild,

    /// <summary>Mostly the controls on screen, so that it opens what lies behind them; an adult passes the gate.</summary>
    Curious,

    /// <summary>Plays: starts quizzes and answers their questions, right or wrong, so that it sees them to the end.</summary>
    Quizzer,
}

/// <summary>
/// A seeded random player on the headless game: clicks on the controls on screen (part of the time) or on any
/// pixel, drags, key presses, typing and window resizes. It names where it is after the screens and popups a
/// child meets, counts its actions in each, and knows a fixed way back to the menu from anywhere.
/// </summary>
internal sealed class HeadlessMonkey
{
    /// <summary>The names of the places <see cref="Where"/> tells apart, every one of which the monkey should reach.</summary>
    public static readonly string[] Places =
    [
        "splash", "menu", "customisation panel", "how to play", "adult gate", "parents' corner", "about", "feedback form",
        "instructions", "intermission", "question", "pause card", "board",
    ];

    // The captions of the controls that lead back towards the menu, tried in this order after an Escape.
    private static readonly TextName[] WayOut = [TextName.Done, TextName.BackToMenu, TextName.Menu, TextName.Start];

    // What a child types into a field: letters, digits, signs, accented letters, the euro and a character beyond the
    // 16-bit range (two UTF-16 units).
    private static readonly string[] Typing = ["a", "Z", "7", "42", "é", "ß", "€", "œ", "@", ".", "-", " ", "\U0001F600", "hello", "x9"];

    private static readonly (int Width, int Height)[] Sizes =
    [
        (480, 360), (640, 480), (800, 600), (1024, 768), (1280, 720), (1366, 768), (1920, 1080), (2560, 1440),
        (360 + 120, 800), (600, 1000), (720, 1280), (1080, 1920), (900, 900),
    ];

    private static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    private readonly HeadlessGame _game;
    private readonly Random _random;

    public HeadlessMonkey(HeadlessGame game, int seed)
    {
        _game = game;
        _random = new Random(seed);
    }

    /// <summary>How many actions the monkey made in each place.</summary>
    public Dictionary<string, int> ActionsIn { get; } = new(StringComparer.Ordinal);

    public int Actions { get; private set; }

    public int Resizes { get; private set; }

    public int OutOfView { get; private set; }

    public long Frame => _game.Runtime.Time.FrameCount;

    /// <summary>Where the child is: the top popup, else the menu's panel, else the part of the game screen that shows, else the scene.</summary>
    public string Where()
    {
        if (PopUpManager.Instance?.Top is { IsAlive: true } top)
        {
            return top.Node.Name switch
            {
                "ParentLockPopup" => "adult gate",
                "ParentsCorner" => "parents' corner",
                "FeedbackPopup" => "feedback form",
                HowToPlay.Name => "how to play",
                "DefaultPopup" => "about",
                string other => other,
            };
        }

        switch (_game.SceneName)
        {
            case "Menu":
                return _game.Runtime.FindFirst<GameCustomisation>() is { Node.ActiveInHierarchy: true } ? "customisation panel" : "menu";
            case "Game":
                UIManager? panels = _game.Runtime.FindFirst<UIManager>();
                GameUI? quiz = _game.Runtime.FindFirst<GameUI>();
                if (_game.Runtime.FindFirst<ScoreBoard>() is { Node.ActiveInHierarchy: true })
                {
                    return "board";
                }

                if (panels is { IsPaused: true })
                {
                    return "pause card";
                }

                if (panels is { BlocksPlay: true })
                {
                    return "instructions";
                }

                if (quiz?.cogArea is { ActiveInHierarchy: true })
                {
                    return "intermission";
                }

                return quiz is { inputEnabled: true } ? "question" : "game";
            default:
                return (_game.SceneName ?? "nothing").ToLowerInvariant();
        }
    }

    /// <summary>One action of the mood's kind; it takes from one frame (a key) to a second and a half (a wait).</summary>
    public void Act(Mood mood)
    {
        string where = Where();
        ActionsIn[where] = ActionsIn.GetValueOrDefault(where) + 1;
        Actions++;

        double gateChance = mood switch { Mood.Wild => 0.1, Mood.Curious => 0.6, _ => 0.3 };
        if (where == "adult gate" && _random.NextDouble() < gateChance && PassGate())
        {
            return;
        }

        if (mood == Mood.Quizzer && Play(where))
        {
            return;
        }

        // Weights of: a control, any pixel, a key, typing, a drag, a resize, a wait, the window out of view.
        double[] weights = mood switch
        {
            Mood.Wild => [25, 25, 20, 8, 8, 4, 10, 2],
            Mood.Curious => [55, 8, 12, 7, 5, 3, 10, 1],
            _ => [45, 5, 10, 5, 3, 2, 30, 1],
        };
        switch (Pick(weights))
        {
            case 0:
                ClickControl();
                break;
            case 1:
                _game.ClickAt(RandomPixel());
                break;
            case 2:
                PressKey();
                break;
            case 3:
                TypeSomething();
                break;
            case 4:
                Drag();
                break;
            case 5:
                (int w, int h) = _random.Next(3) == 0
                    ? (_random.Next(480, 2600), _random.Next(360, 2000))
                    : Sizes[_random.Next(Sizes.Length)];
                _game.Resize(w, h);
                Resizes++;
                break;
            case 6:
                _game.Frames(_random.Next(1, 90));
                break;
            default:
                // Another window taken, or the window minimised, for a moment or a while; then back.
                bool minimise = _random.Next(2) == 0;
                if (minimise)
                {
                    _game.SetWindowMinimized(true);
                }
                else
                {
                    _game.SetWindowFocused(false);
                }

                _game.Frames(_random.Next(1, 120));
                if (minimise)
                {
                    _game.SetWindowMinimized(false);
                }
                else
                {
                    _game.SetWindowFocused(true);
                }

                OutOfView++;
                break;
        }
    }

    /// <summary>
    /// The fixed way back to the menu: Escape, then the first control that reads "Done", "Back to menu", "Menu" or
    /// "Start", again and again. Throws when that does not reach the menu, with nothing over it, in a dozen rounds.
    /// </summary>
    public void WayHome()
    {
        string from = Where();
        var path = new List<string>();
        _game.PointerAway();
        for (int round = 0; round < 12; round++)
        {
            string now = Where();
            path.Add(now);
            if (now == "menu" && Captioned(TextName.Play) is not null)
            {
                return;
            }

            if (now == "splash")
            {
                _game.WaitForScene("Menu");
                continue;
            }

            _game.Press(Key.Escape);
            _game.RealSeconds(0.5);
            if (PopUpManager.Instance?.Top is not null)
            {
                continue;
            }

            foreach (TextName caption in WayOut)
            {
                if (Captioned(caption) is { } exit)
                {
                    _game.Click(exit);
                    _game.RealSeconds(0.6);
                    break;
                }
            }
        }

        throw new InvalidOperationException(
            $"Escape and the controls {string.Join(", ", WayOut.Select(c => $"\"{c}\""))} did not lead back to the menu from the {from}; the way went: {string.Join(" > ", path)}.");
    }

    // Answers the question on screen (right more often than not), lets its countdown run, or presses the controls
    // that move a quiz on.
    private bool Play(string where)
    {
        double roll = _random.NextDouble();
        if (where == "question" && roll < 0.85)
        {
            if (roll < 0.1)
            {
                _game.Frames(_random.Next(30, 120));
                return true;
            }

            _game.Type(_random.NextDouble() < 0.6 ? RightAnswer() : _random.Next(0, 200).ToString(CultureInfo.InvariantCulture));
            _game.Press(_random.Next(2) == 0 ? Key.Return : Key.KeypadEnter);
            return true;
        }

        // The cogs turn by themselves: a player mostly waits for them.
        if (where == "intermission" && roll < 0.85)
        {
            _game.Frames(_random.Next(20, 90));
            return true;
        }

        if (roll < 0.6 && new[] { TextName.Play, TextName.Start, TextName.CarryOn }.Select(Captioned).FirstOrDefault(c => c is not null) is { } next)
        {
            _game.Click(next);
            return true;
        }

        return false;
    }

    private string RightAnswer()
    {
        string shown = _game.Runtime.FindFirst<GameUI>()?.displayQuestion?.PlainText ?? string.Empty;
        string[] factors = shown.Split(" x ");
        return factors.Length == 2 && int.TryParse(factors[0], CultureInfo.InvariantCulture, out int x) && int.TryParse(factors[1], CultureInfo.InvariantCulture, out int y)
            ? (x * y).ToString(CultureInfo.InvariantCulture)
            : "0";
    }

    // An adult at the gate: the buttons the gate asks for, each twice, then Confirm. False when the gate is not ready.
    private bool PassGate()
    {
        string? asks = _game.Events.LastOrDefault(e => e.StartsWith("gate asks ", StringComparison.Ordinal));
        if (asks is null)
        {
            return false;
        }

        foreach (string digit in asks["gate asks ".Length..].Split(", "))
        {
            for (int tap = 0; tap < 2; tap++)
            {
                if (Captioned(digit) is not { } option)
                {
                    return false;
                }

                _game.Click(option);
            }
        }

        _game.RealSeconds(Selectable.FreshControlSeconds);
        if (Captioned(TextName.Confirm) is not { } confirm)
        {
            return false;
        }

        _game.Click(confirm);
        return true;
    }

    private void ClickControl()
    {
        List<Selectable> controls = _game.Clickable();
        if (controls.Count == 0)
        {
            _game.ClickAt(RandomPixel());
            return;
        }

        // Somewhere on the control's middle half, as a finger lands; now and then twice in quick succession.
        RectF r = _game.PixelRect(controls[_random.Next(controls.Count)].Node);
        var point = new Vector2(r.X + (r.Width * (0.25f + (0.5f * _random.NextSingle()))), r.Y + (r.Height * (0.25f + (0.5f * _random.NextSingle()))));
        _game.ClickAt(point);
        if (_random.Next(10) == 0)
        {
            _game.ClickAt(point);
        }
    }

    private void PressKey()
    {
        if (_random.Next(10) == 0)
        {
            _game.ShiftTab();
            return;
        }

        // Now and then two keys in one frame, as a hand on the keyboard does.
        Key key = Keys[_random.Next(Keys.Length)];
        if (_random.Next(8) == 0)
        {
            _game.Press(key, Keys[_random.Next(Keys.Length)]);
        }
        else
        {
            _game.Press(key);
        }
    }

    private void TypeSomething()
    {
        if (_random.Next(2) == 0)
        {
            _game.Type(_random.Next(0, 1000).ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            _game.TypeCharacters(string.Concat(Enumerable.Range(0, _random.Next(1, 5)).Select(_ => Typing[_random.Next(Typing.Length)])));
        }
    }

    private void Drag()
    {
        List<Selectable> controls = _game.Clickable();
        Vector2 at = controls.Count > 0 && _random.Next(2) == 0 ? _game.PixelRect(controls[_random.Next(controls.Count)].Node).Center : RandomPixel();
        _game.PointerDown(at);
        for (int step = _random.Next(1, 10); step > 0; step--)
        {
            at += new Vector2(_random.Next(-300, 301), _random.Next(-200, 201));
            _game.DragTo(at);
        }

        _game.PointerUp();
    }

    // By the words of the language in use: the monkey may choose another in the parents' corner.
    private Selectable? Captioned(TextName name) => Captioned(Texts.Get(name));

    private Selectable? Captioned(string caption) =>
        _game.Clickable().LastOrDefault(c => c.Node.GetComponentInChildren<Label>(includeInactive: false)?.PlainText == caption);

    private Vector2 RandomPixel() =>
        new(_random.Next(0, _game.Runtime.Screen.Width), _random.Next(0, _game.Runtime.Screen.Height));

    private int Pick(double[] weights)
    {
        double roll = _random.NextDouble() * weights.Sum();
        for (int i = 0; i < weights.Length; i++)
        {
            roll -= weights[i];
            if (roll < 0)
            {
                return i;
            }
        }

        return weights.Length - 1;
    }
}
