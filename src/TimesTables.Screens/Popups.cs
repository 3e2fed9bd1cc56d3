using System.Numerics;
using Platform;
using VorlaFeedback;
using VorlaPopupManager;
using VorlaStandardClasses;

namespace TimesTablesApp.Screens;

/// <summary>
/// The popup manager's object, carried by every scene so that any of them can be the first: a canvas above
/// every screen, the manager, the container of the popups on screen and the popup templates.
/// </summary>
public static partial class Popups
{
    /// <summary>Above every screen's canvases, so popups draw on top and take the pointer first.</summary>
    public const int CanvasOrder = 1000;

    /// <summary>The popup's own scale and fade in and out.</summary>
    public const float ShowSeconds = 0.25f;
    public const float HideSeconds = 0.2f;

    public static void AddManager(Scene scene)
    {
        // The manager lives across scenes; a scene loaded later must not bring a second object along.
        if (PopUpManager.IsInitialized)
        {
            return;
        }

        Node root = scene.CreateRoot("PopUps");
        root.AddComponent(new Canvas { SortOrder = CanvasOrder });
        Node content = root.CreateChild("CustomContent");
        content.Rect.Stretch();

        // Switched off: templates never start; only their copies do.
        Node templates = root.CreateChild("Templates");
        templates.Rect.Stretch();
        templates.SetActive(false);

        root.AddComponent(new PopUpManager
        {
            CustomContent = content,
            DefaultPopupPrefab = DefaultPopupTemplate(templates),
            ParentLockPopupPrefab = GatePopup.Template(templates),
        });

        // The game's own popups, opened through the openers below.
        root.AddComponent(new PopupTemplates
        {
            HowToPlay = HowToPlay.Template(templates),
            ParentsCorner = ParentsCorner.Template(templates),
            Feedback = FeedbackTemplate(templates),
            ForgetHistory = ParentsCorner.ForgetTemplate(templates),
            Language = LanguageChoice.Template(templates),
            Children = ChildrenList.Template(templates),
        });

        // The feedback form's sender, for as long as this object lives (every scene).
        root.AddComponent(new VorlaFeedbackManager());
    }

    /// <summary>Shows the "How to play" slides, closing any popup that shows; null before a scene has brought the manager.</summary>
    public static HowToPlayPopup? OpenHowToPlay() =>
        PopUpManager.Instance is { } manager && PopupTemplates.Current?.HowToPlay is { } template ? manager.Open(template) : null;

    /// <summary>Shows the confirmation before the history is forgotten; null before a scene has brought the popups.</summary>
    public static ForgetHistoryPopup? OpenForgetHistory() =>
        PopUpManager.Instance is { } manager && PopupTemplates.Current?.ForgetHistory is { } template ? manager.Open(template) : null;

    /// <summary>Shows the choice of language; null before a scene has brought the popups.</summary>
    public static LanguagePopup? OpenLanguage() =>
        PopUpManager.Instance is { } manager && PopupTemplates.Current?.Language is { } template ? manager.Open(template) : null;

    /// <summary>
    /// Shows the parents' list of children; the menu is built again as it closes when the list changed (so it names
    /// the player, or stops naming one); null before a scene has brought the popups.
    /// </summary>
    public static ChildrenPopup? OpenChildren()
    {
        if (PopUpManager.Instance is not { } manager || PopupTemplates.Current?.Children is not { } template)
        {
            return null;
        }

        ChildrenPopup children = manager.Open(template);
        children.PopUpClosed.Add(() =>
        {
            if (children.Changed)
            {
                VorlaGameManager.Game_Manager.Instance?.SceneManager.ActiveScene = VorlaGameManager.SceneManager.Scenes.Menu;
            }
        });
        return children;
    }

    /// <summary>The templates of the game's own popups (besides the manager's two), on the manager's object.</summary>
    public sealed class PopupTemplates : Component
    {
        public HowToPlayPopup? HowToPlay;

        public ParentsCornerPopup? ParentsCorner;

        public FeedbackPopup? Feedback;

        public ForgetHistoryPopup? ForgetHistory;

        public LanguagePopup? Language;
        public ChildrenPopup? Children;

        /// <summary>The one live set, on the manager's object; null before a scene has brought it.</summary>
        public static PopupTemplates? Current => PopUpManager.Instance?.Node.GetComponent<PopupTemplates>();
    }

    /// <summary>Opens the parents' corner (closing whatever popup shows); null before a scene has brought the popups.</summary>
    public static ParentsCornerPopup? OpenParentsCorner()
    {
        if (PopUpManager.Instance is not { } manager || PopupTemplates.Current?.ParentsCorner is not { } template)
        {
            return null;
        }

        ParentsCornerPopup corner = manager.Open(template);
        corner.Template = template;
        return corner;
    }

    /// <summary>The close cross in a popup card's upper right corner, outlined so it reads on the white card.</summary>
    public static Button CloseCross(Node card)
    {
        (Button close, _) = Ui.PictureButton(card, "CloseButton", Pictures.CrossMark(), () => { }, Palette.Secondary);
        close.Node.At(1, 1, -28, -28, 96, 96, px: 1, py: 1);
        Image face = close.Node.GetComponent<Image>()!;
        face.OutlineWidth = 4;
        face.OutlineColor = Palette.Primary;
        face.ShadowColor = Palette.Shadow;
        return close;
    }

    /// <summary>
    /// The frame every popup template shares: a dimmed backdrop over the whole window that swallows the
    /// pointer, a white card of the given design size that scales with the window inside its safe area, and a state machine that
    /// starts hidden, scales and fades in while "Show" is true and out when it turns false. Leaving the
    /// closing state ends the popup.
    /// </summary>
    public static (Node Root, Node Card, StateAnimator Animator) Frame(Node templates, string name, Vector2 cardSize)
    {
        Node root = templates.CreateChild(name);
        root.Rect.Stretch();

        Node backdrop = root.CreateChild("Backdrop");
        backdrop.Rect.Stretch();
        backdrop.AddComponent(new Image(Palette.Dim));

        // The backdrop dims the whole window; the card keeps to the part no notch covers.
        Node holder = root.CreateChild("Holder").Fill(inset: 24);
        holder.AddComponent(new SafeArea { ConformX = true, ConformY = true });
        Node card = holder.CreateChild("Card");
        card.AddComponent(new ScaleToFit { DesignSize = cardSize });
        card.AddComponent(new Image(Color.White) { CornerRadius = 48, ShadowColor = Palette.Shadow });

        var animator = root.AddComponent(new StateAnimator { UseUnscaledTime = true, DefaultState = "Hidden" });
        AnimationState hidden = animator.AddState("Hidden");
        hidden.AddAlphaTrack().Key(0f, 0f);
        hidden.AddBoolTransition("Show", true, "Showing");

        AnimationState showing = animator.AddState("Showing");
        showing.AddAlphaTrack(ease: Ease.OutQuad).Key(0f, 0f).Key(ShowSeconds, 1f);
        showing.AddScaleTrack("Holder/Card", Ease.OutBack).Key(0f, 0.85f).Key(ShowSeconds, 1f);
        showing.AddBoolTransition("Show", false, "Hiding");

        AnimationState hiding = animator.AddState("Hiding");
        hiding.AddAlphaTrack(ease: Ease.InQuad).Key(0f, 1f).Key(HideSeconds, 0f);
        hiding.AddScaleTrack("Holder/Card", Ease.InQuad).Key(0f, 1f).Key(HideSeconds, 0.9f);
        hiding.AddExitTransition("Gone");
        hiding.AddBehaviour(new FinalAnimationState());

        AnimationState gone = animator.AddState("Gone");
        gone.AddAlphaTrack().Key(0f, 0f);
        return (root, card, animator);
    }

    private static DefaultPopup DefaultPopupTemplate(Node templates)
    {
        (Node root, Node card, StateAnimator animator) = Frame(templates, "DefaultPopup", new Vector2(1100, 700));

        // About's heading, blue like every popup's, in the top of the card its text would leave empty.
        Label heading = Ui.Text(card, "Heading", string.Empty, Palette.HeadingSize, Palette.Primary, bold: true);
        heading.Node.At(0.5f, 1, 0, -110, 940, 100);
        heading.Node.SetActive(false);

        Label description = Ui.Text(card, "Description", string.Empty, Palette.BodySize);
        description.RichText = true;
        description.Wrap = true;
        description.Node.Fill(0, 0, 1, 1).Rect.SetOffsets(new Vector2(80, 260), new Vector2(-80, -70));

        Label version = Ui.Text(card, "Version", string.Empty, Palette.SmallSize);
        version.Wrap = true;
        version.Node.At(0.5f, 0, 0, 200, 940, 80);

        Button okay = Ui.Button(card, "OkayButton", Texts.Get(TextName.Okay), () => { });
        okay.Node.At(0.5f, 0, 0, 90, 360, 120);
        okay.Node.AddComponent(new AnimateOnClick { butt = okay });

        return root.AddComponent(new DefaultPopup
        {
            PopUpAnimator = animator,
            Description = description,
            Heading = heading,
            OkayButton = okay,
            VersionText = version,
        });
    }
}
