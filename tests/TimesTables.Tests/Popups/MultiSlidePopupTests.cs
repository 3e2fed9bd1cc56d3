/*
 * Builds small slide popups in code and drives them through a headless Menu game. Template
 * assembles the popup with one slide per condition given, and Show opens a copy through
 * PopUpManager, waits for it to fade in, then calls Init and Open. The tests press the copy's own
 * buttons and compare the active slide, shown buttons, header and marks with what SlideBoard reads
 * from the popup. Nothing moves between slides until both Init and Open have run, so a new test
 * should go through Show.
 */
using System.Numerics;
using GameKit;
using Platform;
using TimesTablesApp.Screens;
using VorlaPopupManager;

namespace GameTests.PopUpTests;

/// <summary>
/// The multi-slide framework on small templates of its own (one slide, three slides), built here with the shared
/// popup frame: the button table, a slide that holds the forward button, the two orders of Init and Open, and the
/// slides' release when the popup ends.
/// </summary>
public sealed class MultiSlidePopupTests
{
    /// <summary>A slide with a condition of its own that counts its releases.</summary>
    private sealed class CountingSlide : BaseSlide
    {
        /// <summary>
        /// Goes up by one per Release call, so a count of 1 rules out both a forgotten and a
        /// repeated release.
        /// </summary>
        public int Releases;

        public override void Release() => Releases++;
    }

    /// <summary>A template of plain framework pieces, with slides whose forward conditions start as given.</summary>
    private static MultiSlidePopup Template(HeadlessGame game, params bool[] conditions)
    {
        // The slide count goes into the name: three conditions give TestSlides3, the name the
        // release test waits for in the event log.
        Node templates = game.Find("PopUps/Templates");
        (Node root, Node card, StateAnimator animator) = Popups.Frame(templates, $"TestSlides{conditions.Length}", new Vector2(1200, 800));
        Label header = Ui.Text(card, "Header", string.Empty, Palette.HeadingSize);
        header.Node.At(0.5f, 1, 0, -100, 1000, 100);
        Node slides = card.CreateChild("Slides").Fill();
        var list = new List<BaseSlide>();
        for (int i = 0; i < conditions.Length; i++)
        {
            Node slide = slides.CreateChild($"Slide{i}").Fill();
            Ui.Text(slide, "Text", $"slide {i}", Palette.BodySize);
            var component = slide.AddComponent(new CountingSlide { HeaderText = $"Header {i}" });
            // Slide i starts with conditions[i], so Template(game, false, true, true) holds
            // Forward on the first slide only.
            component.ForwardConditionSatisfied = conditions[i];
            list.Add(component);
        }

        // Back and Exit share one spot and Forward and Confirm the other, so a slide should show
        // just one of each pair. The click handlers are empty because the popup attaches its own.
        Button Place(string name, float x) => Ui.Button(card, name, name, () => { }).Node.At(0.5f, 0, x, 100, 240, 120).GetComponent<Button>()!;
        var popUp = root.AddComponent(new MultiSlidePopup
        {
            PopUpAnimator = animator,
            BackButton = Place("Back", -400),
            ExitButton = Place("Exit", -400),
            ForwardButton = Place("Forward", 400),
            ConfirmButton = Place("Confirm", 400),
            HeaderTitle = header,
            Slides = list,
        });

        Node holder = card.CreateChild("Marks").At(0.5f, 0, 0, 160, 300, 40);
        holder.AddComponent(new HorizontalLayoutGroup { Spacing = 20, ChildForceExpandWidth = false, ChildForceExpandHeight = false });
        Node mark = card.CreateChild("MarkTemplate").At(0.5f, 0.5f, 0, 0, 30, 30);
        var image = mark.AddComponent(new Image(Color.White) { CornerRadius = -0.5f });
        // The mark is only a pattern for the breadcrumb to copy, so it is switched off to stay out
        // of sight.
        mark.SetActive(false);
        root.AddComponent(new Breadcrumb { MultiSlidePopup = popUp, BreadCrumbHolder = holder, BreadCrumbPrefab = image });
        return popUp;
    }

    /// <summary>Opens a copy of the template and runs Init and Open, in the order given, once it shows.</summary>
    private static MultiSlidePopup Show(HeadlessGame game, MultiSlidePopup template, bool initFirst = true)
    {
        // The result is the copy on screen, not the template, and the tests must press and read
        // that copy.
        MultiSlidePopup popUp = PopUpManager.Instance!.Open(template);
        game.Seconds(0.5);
        if (initFirst)
        {
            popUp.Init();
            popUp.Open();
        }
        else
        {
            popUp.Open();
            popUp.Init();
        }

        game.Frame();
        return popUp;
    }

    /// <summary>
    /// The left button is Exit on the first slide and Back after it; the right one is Confirm on
    /// the last slide and Forward before it. A single slide is first and last at once, hence Exit
    /// with Confirm, while slide 1 of 3 is neither, hence Back with Forward.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "Exit Confirm")]
    [InlineData(3, 0, "Exit Forward")]
    [InlineData(3, 1, "Back Forward")]
    [InlineData(3, 2, "Back Confirm")]
    public void Each_slide_shows_the_buttons_header_and_mark_of_its_place(int count, int slide, string buttons)
    {
        using HeadlessGame game = HeadlessGame.Start("Menu", width: 1280, height: 720);
        // All conditions start as met, so Forward can be pressed as often as the case needs: slide
        // 2 takes two presses.
        MultiSlidePopup popUp = Show(game, Template(game, Enumerable.Repeat(true, count).ToArray()));
        for (int i = 0; i < slide; i++)
        {
            game.Click(popUp.ForwardButton!);
        }

        Assert.Equal(slide, popUp.ActiveSlide);
        Assert.Equal(buttons, SlideBoard.ShownButtons(popUp));
        Assert.Equal($"Header {slide}", popUp.HeaderTitle!.PlainText);
        Assert.Equal(slide, SlideBoard.OnlyActive(popUp));
        Assert.Equal(SlideBoard.Marks(count, slide), SlideBoard.MarkColours(popUp));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_slide_whose_condition_is_not_met_holds_Forward_until_it_is_also_when_stepped_back_to()
    {
        using HeadlessGame game = HeadlessGame.Start("Menu", width: 1280, height: 720);
        MultiSlidePopup popUp = Show(game, Template(game, false, true, true));
        Button forward = popUp.ForwardButton!;
        BaseSlide first = popUp.Slides[0];

        // Listeners that read the condition back see the value they were told.
        var told = new List<(bool Told, bool Read)>();
        // This listener sits on the slide itself, so it also hears changes made while the slide is
        // not showing. It reads the property back inside the call, which would give the old value
        // if the slide told its listeners before storing the new one.
        first.ForwardConditionUpdated!.Add(v => told.Add((v, first.ForwardConditionSatisfied)));

        // A press on the held button goes nowhere.
        Assert.False(forward.Interactable);
        // Clicks at the button's position, because the press is meant to land there and have no
        // effect.
        game.ClickAt(game.PixelRect(forward.Node).Center);
        Assert.Equal(0, popUp.ActiveSlide);

        first.ForwardConditionSatisfied = true;
        Assert.True(forward.Interactable);
        game.Click(forward);
        Assert.Equal(1, popUp.ActiveSlide);

        // A slide that is not showing no longer drives the button; on coming back, its own condition does.
        first.ForwardConditionSatisfied = false;
        Assert.True(forward.Interactable);
        game.Click(popUp.BackButton!);
        Assert.Equal(0, popUp.ActiveSlide);
        Assert.False(forward.Interactable);
        first.ForwardConditionSatisfied = true;
        Assert.True(forward.Interactable);
        // One entry for each of the three assignments above, in order: met, unmet while slide 1
        // showed, and met again after stepping back.
        Assert.Equal([(true, true), (false, false), (true, true)], told);
    }

    [Fact]
    public void Init_again_wires_the_buttons_no_second_time_and_marks_made_again_count_from_the_new_ones()
    {
        using HeadlessGame game = HeadlessGame.Start("Menu", width: 1280, height: 720);
        MultiSlidePopup popUp = Show(game, Template(game, true, true, true));
        // Show has already run Init once. Had this second call wired Forward again, one press
        // would move two steps and end on slide 2 instead of 1.
        popUp.Init();
        game.Click(popUp.ForwardButton!);
        Assert.Equal(1, popUp.ActiveSlide);

        // The old marks are on their way out in this frame: the new ones still show the slide.
        Breadcrumb crumbs = popUp.Node.GetComponent<Breadcrumb>()!;
        crumbs.SetupBreadcrumbs(3);
        crumbs.SetBreadcrumbProgress(1);
        Assert.Equal(SlideBoard.Marks(3, 1), SlideBoard.MarkColours(popUp));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Init_and_Open_in_either_order_show_the_first_slide_with_its_condition_wired_and_step_one_slide_a_press(bool initFirst)
    {
        using HeadlessGame game = HeadlessGame.Start("Menu", width: 1280, height: 720);
        MultiSlidePopup popUp = Show(game, Template(game, false, true, true), initFirst);

        Assert.Equal(0, SlideBoard.OnlyActive(popUp));
        Assert.Equal("Exit Forward", SlideBoard.ShownButtons(popUp));
        Assert.Equal("Header 0", popUp.HeaderTitle!.PlainText);
        Assert.Equal(SlideBoard.Marks(3, 0), SlideBoard.MarkColours(popUp));
        Assert.False(popUp.ForwardButton!.Interactable);

        // Setting the condition on the slide must reach the button whichever call came first,
        // which shows that the first slide's listener was attached in both orders.
        popUp.Slides[0].ForwardConditionSatisfied = true;
        Assert.True(popUp.ForwardButton.Interactable);
        game.Click(popUp.ForwardButton);
        Assert.Equal(1, popUp.ActiveSlide);
    }

    /// <summary>
    /// The popup ends either through its Exit button with the closing animation, or through
    /// CleanAll from the middle slide. Slide 2 is not visited in either case, yet it must be
    /// released too.
    /// </summary>
    [Theory]
    [InlineData("closed")]
    [InlineData("cleaned")]
    public void Every_slide_is_released_once_when_the_popup_ends(string how)
    {
        using HeadlessGame game = HeadlessGame.Start("Menu", width: 1280, height: 720);
        MultiSlidePopup popUp = Show(game, Template(game, true, true, true));
        game.Click(popUp.ForwardButton!);
        if (how == "closed")
        {
            // Exit shows on the first slide only, so the popup has to step back from slide 1
            // before it can be closed this way.
            game.Click(popUp.BackButton!);
            game.Click(popUp.ExitButton!);
            game.WaitForEvent("popup TestSlides3 ended");
        }
        else
        {
            PopUpManager.Instance!.CleanAll();
        }

        game.Frames(2);
        Assert.False(popUp.IsAlive);
        // The popup's node is gone by now, but the slide objects can still be read from C#, and so
        // can their counters.
        Assert.Equal(new[] { 1, 1, 1 }, popUp.Slides.Cast<CountingSlide>().Select(s => s.Releases));
        Assert.Empty(game.Errors);
    }
}
