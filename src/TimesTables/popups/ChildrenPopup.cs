using GameProfiles;
using Platform;
using VorlaPopupManager;

/// <summary>
/// The parents' list of children, behind the gate: a button for each child, and under it the name and picture of
/// the child chosen (or of a new one) with Add, Save and Delete. Delete asks first, saying how many quizzes go with
/// the child. The screens build the look; this keeps the list and the choices in step.
/// </summary>
public class ChildrenPopup : PopUp
{
    public Button? CloseButton;

    /// <summary>Where the children's buttons go, rebuilt after every change.</summary>
    public Node? ChildrenRow;

    /// <summary>Makes one child's button in the row (the screens know the look).</summary>
    public Func<Node, Profile, Button>? MakeChildButton;

    /// <summary>Shows the children's buttons a page at a time, when there are more than a page holds.</summary>
    public ChildPages? Pages;

    public TextField? NameField;

    /// <summary>One button per picture, in picture order; the chosen one is marked by <see cref="MarkPicture"/>.</summary>
    public List<Button> PictureButtons = [];

    public Action<Button, bool>? MarkPicture;

    public Button? AddButton;

    public Button? SaveButton;

    public Button? DeleteButton;

    /// <summary>The question before a child is deleted, with its two answers; hidden until Delete is pressed.</summary>
    public Node? ConfirmRow;

    public Label? ConfirmText;

    public Button? KeepButton;

    public Button? ConfirmDeleteButton;

    public Label? Message;

    private readonly List<Button> _childButtons = [];
    private Profile? _selected;
    private int _picture;

    /// <summary>Whether the list changed while the popup showed (the menu is then built again for it).</summary>
    public bool Changed { get; private set; }

    /// <summary>The child whose name and picture the fields show; null while a new child is being made.</summary>
    public Profile? Selected => _selected;

    public void Select(Profile? profile)
    {
        _selected = profile;
        _picture = profile?.Picture ?? NextFreePicture();
        NameField?.Text = profile?.Name ?? string.Empty;
        SaveButton?.Interactable = profile is not null;
        DeleteButton?.Interactable = profile is not null;
        ShowConfirm(false);
        MarkPictures();
    }

    public void ChoosePicture(int picture)
    {
        _picture = picture;
        MarkPictures();
    }

    public void AddChild()
    {
        Players players = Players.Of(Runtime);
        ProfileChange change = players.Add(NameField?.Text ?? string.Empty, _picture, out Profile? added);
        Say(change, added is null ? null : Texts.Format(TextName.ChildAdded, added.Name));
        if (added is not null)
        {
            Changed = true;
            Rebuild(inView: added);
            Select(null);
        }
    }

    public void SaveChild()
    {
        if (_selected is not { } child)
        {
            return;
        }

        Players players = Players.Of(Runtime);
        ProfileChange change = players.Rename(child.Id, NameField?.Text ?? string.Empty);
        if (change is ProfileChange.Done or ProfileChange.NotSaved)
        {
            change = Worse(change, players.ChangePicture(child.Id, _picture));
        }

        Profile? saved = players.List.Find(child.Id);
        Say(change, saved is null ? null : Texts.Format(TextName.ChildSaved, saved.Name));
        if (change is ProfileChange.Done or ProfileChange.NotSaved)
        {
            Changed = true;
            Rebuild(inView: saved);
            Select(saved);
        }
    }

    public void AskDelete()
    {
        if (_selected is not { } child)
        {
            return;
        }

        int quizzes = Players.Of(Runtime).QuizCount(child.Id);
        ConfirmText?.Text = Texts.Format(TextName.DeleteChildAsk, child.Name, Texts.Count(quizzes, TextName.QuizOne, TextName.QuizFew, TextName.QuizMany));
        ShowConfirm(true);
        if (KeepButton is not null)
        {
            Runtime.Ui.SetFocus(KeepButton, Runtime.Ui.FocusVisible);
        }
    }

    public void DeleteChild()
    {
        if (_selected is not { } child)
        {
            return;
        }

        ProfileChange change = Players.Of(Runtime).Remove(child.Id);
        Say(change, Texts.Format(TextName.ChildDeleted, child.Name));
        if (change is ProfileChange.Done or ProfileChange.NotSaved)
        {
            Changed = true;
            Rebuild();
        }

        Select(null);
    }

    protected override void OnStarted()
    {
        base.OnStarted();
        CloseButton?.Clicked.Add(() => PopUpManager.Instance?.Close(this));
        AddButton?.Clicked.Add(AddChild);
        SaveButton?.Clicked.Add(SaveChild);
        DeleteButton?.Clicked.Add(AskDelete);
        KeepButton?.Clicked.Add(() => ShowConfirm(false));
        ConfirmDeleteButton?.Clicked.Add(DeleteChild);
        for (int i = 0; i < PictureButtons.Count; i++)
        {
            int picture = i;
            PictureButtons[i].Clicked.Add(() => ChoosePicture(picture));
        }

        // Room for 24 emoji of several code units each: the length that counts is checked as the name is kept.
        NameField?.CharacterLimit = ProfileNames.MaxLength * 8;
        Message?.Text = string.Empty;
        Rebuild();
        Select(null);
    }

    private static ProfileChange Worse(ProfileChange a, ProfileChange b) => a == ProfileChange.Done ? b : a;

    private void Say(ProfileChange change, string? done)
    {
        Message?.Text = change switch
        {
            ProfileChange.Done => done ?? string.Empty,
            ProfileChange.NameNotWellFormed => Texts.Get(TextName.NameNotWellFormed),
            ProfileChange.NameTaken => Texts.Get(TextName.NameTaken),
            ProfileChange.NameNeedsLetter => Texts.Get(TextName.NameNeedsLetter),
            ProfileChange.TooMany => Texts.Get(TextName.TooManyChildren),
            ProfileChange.LastProfile => Texts.Get(TextName.LastChild),
            _ => Texts.Get(TextName.ChildrenNotSaved),
        };
    }

    private void ShowConfirm(bool shown) => ConfirmRow?.SetActive(shown);

    private void MarkPictures()
    {
        for (int i = 0; i < PictureButtons.Count; i++)
        {
            MarkPicture?.Invoke(PictureButtons[i], i == _picture);
        }
    }

    // A new child gets a picture no other child has, while there is one.
    private int NextFreePicture()
    {
        var used = Players.Of(Runtime).List.Profiles.Select(p => p.Picture).ToHashSet();
        for (int i = 0; i < ProfileList.Pictures; i++)
        {
            if (!used.Contains(i))
            {
                return i;
            }
        }

        return 0;
    }

    private void Rebuild(Profile? inView = null)
    {
        if (ChildrenRow is null || MakeChildButton is null)
        {
            return;
        }

        foreach (Button old in _childButtons)
        {
            old.Node.Destroy();
        }

        _childButtons.Clear();
        Node? shown = null;
        foreach (Profile profile in Players.Of(Runtime).List.Profiles)
        {
            Button button = MakeChildButton(ChildrenRow, profile);
            Profile chosen = profile;
            button.Clicked.Add(() => Select(chosen));
            _childButtons.Add(button);
            shown = profile.Id == inView?.Id ? button.Node : shown;
        }

        Pages?.Show(_childButtons.Select(b => b.Node), shown);
    }
}
