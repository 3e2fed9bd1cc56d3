using System.Globalization;
using GameProfiles;
using Platform;
using VorlaPopupManager;
using VorlaProgress;

/// <summary>
/// The parents' corner, reached through the adult gate: what the game keeps, and a column of actions for
/// grown-ups. "About" shows the information popup with a fresh corner queued behind it, so that its okay
/// button comes back here without a second gate; so do the report, which saves the mastery map and every
/// answer into the report folder and says where, the class report (every child's facts and maps side by side),
/// and "Forget history", which asks first.
/// </summary>
public class ParentsCornerPopup : PopUp
{
    public Button? CloseButton;

    public Button? AboutButton;

    /// <summary>The information popup's text; the version line is that popup's own.</summary>
    public string AboutText = string.Empty;

    /// <summary>The About popup's heading, over <see cref="AboutText"/>.</summary>
    public string AboutHeading = string.Empty;

    /// <summary>
    /// The template a fresh corner is made from, set by whoever opens this one: a template cannot name
    /// itself, since its copies would then name themselves.
    /// </summary>
    public ParentsCornerPopup? Template;

    public Button? FeedbackButton;

    /// <summary>Opens the feedback form (the screens know it; the corner only asks for it).</summary>
    public Func<PopUp?>? OpenFeedback;

    public Button? ReportButton;

    public Button? ForgetButton;

    /// <summary>Says where reports go; its text is set as the corner opens.</summary>
    public Label? FolderText;

    /// <summary>Builds the report's picture of the map (the screens know the map; the corner only asks for it).</summary>
    public MapPictureBuilder? ReportPicture;

    /// <summary>Opens the confirmation before the history is forgotten.</summary>
    public Func<ForgetHistoryPopup?>? OpenForget;

    /// <summary>Shows the language in use and opens the choice of language.</summary>
    public Button? LanguageButton;

    /// <summary>Opens the choice of language (the screens know it; the corner only asks for it).</summary>
    public Func<LanguagePopup?>? OpenLanguage;

    /// <summary>The action that opens the list of children.</summary>
    public Button? ChildrenButton;

    /// <summary>Opens the list of children (the screens know it; the corner only asks for it).</summary>
    public Func<PopUp?>? OpenChildren;

    /// <summary>The action that saves the class report: every child's facts and map side by side.</summary>
    public Button? ClassReportButton;

    /// <summary>Draws the class report's picture (the screens know the maps; the corner only asks for it).</summary>
    public IClassPicture? ClassPicture;

    /// <summary>Whether a report, single or class, is being saved just now (both buttons wait until it is done).</summary>
    public bool IsSavingReport { get; private set; }

    /// <summary>
    /// Saves the report (the map as a PNG, every answer as a CSV) in the report folder without holding up the
    /// frames, saying "Saving..." meanwhile, then shows where, or that it could not; the corner comes back when
    /// that message is closed.
    /// </summary>
    public void SaveReport()
    {
        if (ReportPicture is not { } picture)
        {
            return;
        }

        Saving((runtime, finished) => ProgressReport.Start(runtime, picture, files => finished(() => ReportSaved(runtime, files, IsAlive ? this : null))));
    }

    /// <summary>
    /// Saves the class report (every child's facts as a CSV, their maps side by side as a PNG) as the single report
    /// is saved, then says where, and whose answers could not be read; with one child it is that child's column.
    /// </summary>
    public void SaveClassReport()
    {
        if (ClassPicture is not { } picture)
        {
            return;
        }

        Saving((runtime, finished) =>
        {
            Players players = Players.Of(runtime);
            ClassMember[] members = [.. players.List.Profiles.Select(p => new ClassMember(p.Name, p.Picture, players.HistoryOf(p.Id)))];
            ClassReport.Start(runtime, members, picture, files => finished(() => ClassReportSaved(runtime, files, IsAlive ? this : null)));
        });
    }

    // One report at a time: both buttons wait and the folder line says "Saving..." until the report's message is due.
    private void Saving(Action<Runtime, Action<Action>> start)
    {
        if (IsSavingReport)
        {
            return;
        }

        IsSavingReport = true;
        SetReportButtons(interactable: false);
        string folderLine = FolderText?.Text ?? string.Empty;
        if (FolderText is not null)
        {
            FolderText.Text = Texts.Get(TextName.ReportSaving);
        }

        start(Runtime, say =>
        {
            IsSavingReport = false;
            if (IsAlive)
            {
                SetReportButtons(interactable: true);
                if (FolderText is not null)
                {
                    FolderText.Text = folderLine;
                }
            }

            say();
        });
    }

    private void SetReportButtons(bool interactable)
    {
        if (ReportButton is not null)
        {
            ReportButton.Interactable = interactable;
        }

        if (ClassReportButton is not null)
        {
            ClassReportButton.Interactable = interactable;
        }
    }

    private static void ClassReportSaved(Runtime runtime, ClassReportFiles? files, ParentsCornerPopup? corner)
    {
        string unread = files is { Unread.Count: > 0 } ? ", not read: " + string.Join(", ", files.Unread) : string.Empty;
        GameEvents.Report(runtime, files switch
        {
            null => "class report not saved",
            { PictureFile: null } => string.Create(CultureInfo.InvariantCulture, $"class report saved {files.Children} children in {files.Folder}, without the picture{unread}"),
            _ => string.Create(CultureInfo.InvariantCulture, $"class report saved {files.Children} children in {files.Folder}{unread}"),
        });
        string message = files switch
        {
            null => Texts.Format(TextName.ReportNotSaved, History.Of(runtime).ReportFolder),
            { PictureFile: null } => Texts.Format(TextName.ClassReportSavedWithoutPicture, files.Folder, Path.GetFileName(files.TableFile)),
            _ => Texts.Format(TextName.ClassReportSaved, files.Folder, Path.GetFileName(files.PictureFile), Path.GetFileName(files.TableFile)),
        };
        if (files is { Unread.Count: > 0 })
        {
            // A name is the parent's words, shown as written: a "<" in it must not start a style of the message.
            message += "\n" + Texts.Format(TextName.ClassReportUnread, Texts.List(files.Unread.Select(n => n.Replace("<", "< ", StringComparison.Ordinal))));
        }

        Say(message, corner, again => again.ClassReportButton);
    }

    // The message says what was saved where: in the corner's place when it is still open, else on its own (the
    // parent closed the corner meanwhile and asked for nothing more).
    private static void ReportSaved(Runtime runtime, ReportFiles? files, ParentsCornerPopup? corner)
    {
        GameEvents.Report(runtime, files switch
        {
            null => "report not saved",
            { MapFile: null } => string.Create(CultureInfo.InvariantCulture, $"report saved {files.Answers} answers in {files.Folder}, without the picture"),
            _ => string.Create(CultureInfo.InvariantCulture, $"report saved {files.Answers} answers in {files.Folder}"),
        });
        string message = files switch
        {
            null => Texts.Format(TextName.ReportNotSaved, History.Of(runtime).ReportFolder),
            { MapFile: null } => Texts.Format(TextName.ReportSavedWithoutPicture, files.Folder, Path.GetFileName(files.AnswersFile)),
            _ => Texts.Format(TextName.ReportSaved, files.Folder, Path.GetFileName(files.MapFile), Path.GetFileName(files.AnswersFile)),
        };
        Say(message, corner, again => again.ReportButton);
    }

    // The message in the corner's place when it is still open, the keyboard back on the button used; else on its own
    // (the parent closed the corner meanwhile and asked for nothing more).
    private static void Say(string message, ParentsCornerPopup? corner, Func<ParentsCornerPopup, Button?> usedButton)
    {
        if (corner is not null)
        {
            corner.OpenOver(manager => manager.OpenDefault(message), usedButton);
        }
        else if (PopUpManager.Instance is { } manager)
        {
            _ = manager.OpenDefault(message);
        }
    }

    /// <summary>Asks whether to forget the history, in the corner's place; the corner comes back afterwards either way.</summary>
    public void ShowForget()
    {
        if (OpenForget is not { } open)
        {
            return;
        }

        ParentsCornerPopup? template = Template;
        PopUp? OpenConfirm(PopUpManager _)
        {
            ForgetHistoryPopup? confirm = open();
            if (confirm is not null)
            {
                Runtime runtime = Runtime;
                confirm.Forget = () => ForgetNow(runtime, template);
            }

            return confirm;
        }

        OpenOver(OpenConfirm, corner => corner.ForgetButton);
    }

    // The corner has gone by now; a fresh one waits behind the message that says what happened.
    private static void ForgetNow(Runtime runtime, ParentsCornerPopup? template)
    {
        bool cleared = History.Of(runtime).Store.Forget();
        GameEvents.Report(runtime, cleared ? "history forgotten" : "history not forgotten");
        if (PopUpManager.Instance is not { } manager)
        {
            return;
        }

        manager.OpenDefault(cleared
            ? Texts.Get(TextName.HistoryForgotten)
            : Texts.Get(TextName.HistoryNotCleared));
        if (template is not null)
        {
            ParentsCornerPopup again = manager.Queue(template);
            again.Template = template;
            again.FirstFocus = again.ForgetButton;
        }
    }

    /// <summary>Shows the list of children in the corner's place, and the corner again when the list has gone.</summary>
    public void ShowChildren()
    {
        if (OpenChildren is { } open)
        {
            OpenOver(_ => open(), corner => corner.ChildrenButton);
        }
    }

    /// <summary>Shows the information popup (closing this corner) and brings a fresh corner back when it has gone.</summary>
    public void ShowAbout() => OpenOver(manager => manager.OpenDefault(AboutText, AboutHeading, showVersion: true), corner => corner.AboutButton);

    /// <summary>Shows the feedback form in the corner's place, and the corner again when the form has gone.</summary>
    public void ShowFeedback()
    {
        if (OpenFeedback is { } open)
        {
            OpenOver(_ => open(), corner => corner.FeedbackButton);
        }
    }

    // Another popup replaces the corner; a fresh corner waits behind it, so closing it comes back here without a second
    // gate, with the keyboard on the button that was used.
    private void OpenOver(Func<PopUpManager, PopUp?> open, Func<ParentsCornerPopup, Button?> usedButton)
    {
        PopUpManager? manager = PopUpManager.Instance;
        if (manager is null || open(manager) is null)
        {
            return;
        }

        if (Template is not null)
        {
            ParentsCornerPopup again = manager.Queue(Template);
            again.Template = Template;
            again.FirstFocus = usedButton(again);
        }
    }

    protected override void OnStarted()
    {
        base.OnStarted();
        CloseButton?.Clicked.Add(() => PopUpManager.Instance?.Close(this));
        AboutButton?.Clicked.Add(ShowAbout);
        FeedbackButton?.Clicked.Add(ShowFeedback);
        ReportButton?.Clicked.Add(SaveReport);
        ClassReportButton?.Clicked.Add(SaveClassReport);
        ForgetButton?.Clicked.Add(ShowForget);
        LanguageButton?.Clicked.Add(() => OpenOver(_ => OpenLanguage?.Invoke(), corner => corner.LanguageButton));
        LanguageButton?.Node.GetComponentInChildren<Label>()?.Text = Texts.Format(TextName.LanguageButton, LanguagePopup.NameOf(Settings.Language.Read(Runtime)));
        ChildrenButton?.Clicked.Add(ShowChildren);
        if (FolderText is not null)
        {
            FolderText.Text = Texts.Format(TextName.ReportsSavedIn, History.Of(Runtime).ReportFolder);
        }
    }
}
