using System.Numerics;
using Platform;

namespace Platform.Tests.UI;

/// <summary>A frame is drawn only when something that shows changed, or when a graphic asked for that moment.</summary>
public class RedrawTests
{
    /// <summary>A small screen with one of each kind of thing that draws, settled so that nothing is pending.</summary>
    private sealed class Screen : IDisposable
    {
        public Screen()
        {
            Panel = H.Place("Panel", 400, 300, 300, 200);
            Fill = Panel.AddComponent(new Image(Color.FromHex("#336699")) { CornerRadius = 12 });
            Caption = H.Place("Caption", 400, 600, 600, 80).AddComponent(new Label("Seven times eight"));
            Button = H.Place("Button", 1000, 300, 200, 100).AddComponent(new Button());
            Button.Node.AddComponent(new Image(Color.White));
            Slider = H.Place("Countdown", 1000, 600, 400, 40).AddComponent(new Slider { ShowHandle = false, Value = 0.5f });
            Field = H.Place("Answer", 1000, 800, 300, 90).AddComponent(new TextField());
            Field.Node.AddComponent(new Image(Color.White));
            Settle();
        }

        public WidgetHarness H { get; } = new();

        public Node Panel { get; }

        public Image Fill { get; }

        public Label Caption { get; }

        public Button Button { get; }

        public Slider Slider { get; }

        public TextField Field { get; }

        public UiSystem Ui => H.Runtime.Ui;

        public long Drawn => Ui.FramesDrawn;

        /// <summary>Steps past the controls' fresh moment and until a frame passes with nothing drawn.</summary>
        public void Settle()
        {
            H.Runtime.StepSeconds(Selectable.FreshControlSeconds);
            H.Frame();
            Assert.False(Ui.NeedsRedraw);
        }

        /// <summary>How many of the next frames were drawn.</summary>
        public long DrawnOver(int frames)
        {
            long before = Drawn;
            H.Runtime.StepFrames(frames);
            return Drawn - before;
        }

        public void Dispose() => H.Dispose();
    }

    [Fact]
    public void A_still_screen_draws_nothing_however_long_it_stays()
    {
        using var s = new Screen();
        Assert.Equal(0, s.DrawnOver(300));
        Assert.False(s.Ui.NeedsRedraw);
        Assert.Equal(double.PositiveInfinity, s.Ui.NextRedrawAt);

        // Writing back what is already there changes nothing on screen.
        s.Fill.Color = s.Fill.Color;
        s.Caption.Text = s.Caption.Text;
        s.Panel.Rect.Position = s.Panel.Rect.Position;
        s.Panel.Opacity = s.Panel.Opacity;
        s.Panel.SetActive(true);
        s.Slider.SetValueWithoutNotify(s.Slider.Value);
        s.H.Frame(f => f.Pointer = new Vector2(1900, 1000)); // the pointer moves over nothing
        Assert.False(s.Ui.NeedsRedraw);
        Assert.Equal(0, s.DrawnOver(5));
        Assert.Empty(s.H.Errors);
    }

    public static TheoryData<string> Changes => new(ChangeActions.Keys);

    private static readonly Dictionary<string, Action<Screen>> ChangeActions = new()
    {
        ["layout: a rectangle moves"] = s => s.Panel.Rect.Position += new Vector2(3, 0),
        ["layout: a scale"] = s => s.Panel.Rect.LocalScale = new Vector3(0.9f),
        ["layout: a rotation, as of a cog"] = s => s.Panel.Rect.Rotate(5),
        ["colour"] = s => s.Fill.Color = Color.FromHex("#E69F00"),
        ["outline"] = s => s.Fill.OutlineWidth = 4,
        ["opacity"] = s => s.Panel.Opacity = 0.5f,
        ["text"] = s => s.Caption.Text = "Six times nine",
        ["text style"] = s => s.Caption.Bold = true,
        ["shrink to fit"] = s => s.Caption.ShrinkToFit = false,
        ["active flag"] = s => s.Panel.SetActive(false),
        ["graphic switched off"] = s => s.Fill.Enabled = false,
        ["child added"] = s => s.Panel.CreateChild("Badge").AddComponent(new Image(Color.Black)),
        ["node destroyed"] = s => s.H.Runtime.Destroy(s.Panel),
        ["sibling order"] = s => s.Panel.SetAsLastSibling(),
        ["countdown slider value"] = s => s.Slider.SetValueWithoutNotify(0.4f),
        ["slider colour"] = s => s.Slider.FillColor = Color.FromHex("#D55E00"),
        ["control made unusable"] = s => s.Button.Interactable = false,
        ["focus"] = s => s.Ui.SetFocus(s.Button),
        ["focus ring shown on the focused control"] = s =>
        {
            s.Ui.SetFocus(s.Button);
            s.Settle();
            s.Ui.SetFocus(s.Button, visible: true);
        },
        ["focus ring colour"] = s => s.Ui.FocusRingColor = Color.Black,
        ["hover"] = s => s.H.Frame(f => f.Pointer = new Vector2(1000, 300)),
        ["press"] = s =>
        {
            s.H.Frame(f => f.Pointer = new Vector2(1000, 300));
            s.Settle();
            s.H.PressNow(1000, 300);
        },
        ["keyboard: Tab moves the focus"] = s => s.H.Keys(Key.Tab),
        ["typing into the focused field"] = s =>
        {
            s.Field.Activate();
            s.Settle();
            s.H.Type("56");
        },
        ["window resized"] = s => s.H.Frame(f => (f.WindowWidth, f.WindowHeight) = (1280, 720)),
        ["window lost its picture"] = s => s.H.Frame(f => f.PictureLost = true),
        ["canvas order"] = s => s.H.Canvas.GetComponent<Canvas>()!.SortOrder = 5,
        ["scene loaded"] = s =>
        {
            s.H.Runtime.Scenes.Register("Next", scene => scene.CreateRoot("Empty"));
            s.H.Runtime.LoadScene("Next");
        },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Each_change_that_shows_draws_the_next_frame_and_then_no_more(string change)
    {
        using var s = new Screen();
        long before = s.Drawn;

        // Changes made between frames or by the frame's own input show in that frame; destruction and scene loads
        // are carried out at the end of the frame that asked for them, so they show in the one after.
        ChangeActions[change](s);
        s.H.Frame();
        s.H.Frame();
        Assert.True(s.Drawn > before, $"{change}: nothing was drawn");

        // Then it stands still again (but for the caret of a field that took the focus, which turns on or off at most twice in 0.5 s).
        Assert.InRange(s.DrawnOver(30), 0, s.Field.HasFocus ? 2 : 0);
        Assert.Empty(s.H.Errors);
    }

    [Fact]
    public void Whatever_moves_every_frame_draws_every_frame_until_it_stops()
    {
        using var s = new Screen();
        var cog = s.Panel.AddComponent(new Spinner());
        s.Slider.Node.AddComponent(new Countdown { Slider = s.Slider });
        Assert.Equal(60, s.DrawnOver(60));

        cog.Enabled = false;
        s.Slider.Node.SetActive(false);
        s.H.Frame();
        Assert.Equal(0, s.DrawnOver(30));

        // A tween draws while it runs.
        Tween.Scale(s.Panel, new Vector3(1.5f), 0.5f);
        Assert.InRange(s.DrawnOver(40), 29, 32);
        Assert.Equal(0, s.DrawnOver(30));

        // So does an animation, and it stops drawing once it holds its last pose.
        var animator = s.Panel.AddComponent(new StateAnimator());
        animator.AddState("Appear").AddAlphaTrack().Key(0f, 0f).Key(0.5f, 1f);
        Assert.InRange(s.DrawnOver(40), 29, 32);
        Assert.Equal(0, s.DrawnOver(30));
        Assert.Empty(s.H.Errors);
    }

    [Fact]
    public void A_focused_field_asks_for_each_blink_of_its_caret_and_draws_nothing_between()
    {
        using var s = new Screen();
        s.Field.Activate();
        s.H.Frame();
        Runtime runtime = s.H.Runtime;
        double next = s.Ui.NextRedrawAt;
        Assert.True(next > runtime.Time.UnscaledTime && next <= runtime.Time.UnscaledTime + 1.2, $"next blink at {next}, now {runtime.Time.UnscaledTime}");

        // Over 6 s (five blinks: on 0.8 s, off 0.4 s) only the frames that turn the caret on or off are drawn.
        var shown = new List<bool>();
        for (int frame = 0; frame < 360; frame++)
        {
            long drawn = s.Drawn;
            s.H.Frame();
            if (s.Drawn > drawn)
            {
                shown.Add(s.Ui.DrawList.Commands.ToArray().Any(c => c.Kind == DrawKind.Line));
            }
        }

        Assert.InRange(shown.Count, 9, 11);
        for (int i = 1; i < shown.Count; i++)
        {
            Assert.NotEqual(shown[i - 1], shown[i]);
        }

        // Without the focus there is no caret and nothing to wake for.
        s.Ui.SetFocus(null);
        s.H.Frame();
        Assert.Equal(double.PositiveInfinity, s.Ui.NextRedrawAt);
        Assert.Equal(0, s.DrawnOver(120));
        Assert.Empty(s.H.Errors);
    }

    private sealed class Spinner : Component
    {
        protected internal override void OnUpdate() => Node.Rect.Rotate(6);
    }

    private sealed class Countdown : Component
    {
        public Slider? Slider { get; set; }

        protected internal override void OnUpdate() => Slider!.SetValueWithoutNotify(Slider.Value - (Time.DeltaTime / 30));
    }
}
