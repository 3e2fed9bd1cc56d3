using System.Globalization;
using Platform;
using VorlaPopupManager;

namespace VorlaFeedback;

/// <summary>
/// The feedback form of the parents' corner: an e-mail address, a message, a send button that waits while a
/// request is on its way, a status line saying how it went, and a close button. A failed send keeps what was
/// typed; a successful one clears the message (unless it was changed meanwhile) and keeps the address.
/// </summary>
public class FeedbackPopup : PopUp
{

    public TextField? EmailField;

    public TextField? MessageField;

    public Button? SendButton;

    public Button? CloseButton;

    public Label? StatusText;

    private bool _sending;
    private bool _clearingSent;

    /// <summary>Whether a request is on its way.</summary>
    public bool IsSending => _sending;

    /// <summary>What the status line says when a send failed.</summary>
    public static string FailureText(RequestError failure)
    {
        ArgumentNullException.ThrowIfNull(failure);
        return failure.Kind switch
        {
            HttpErrorKind.Network => Texts.Get(TextName.NotSentNetwork),
            HttpErrorKind.Timeout => Texts.Get(TextName.NotSentTimeout),
            HttpErrorKind.Status => Texts.Format(TextName.NotSentStatus, Texts.Number(failure.StatusCode)),
            HttpErrorKind.Redirect => Texts.Get(TextName.NotSentRedirect),
            HttpErrorKind.TooLarge => Texts.Get(TextName.NotSentTooLarge),
            _ => Texts.Get(TextName.NotSentNotSetUp),
        };
    }

    /// <summary>Why a send failed, as the events line puts it: the sender's reason ("no connection", "status 503", ...).</summary>
    public static string FailureReason(RequestError failure) => VorlaFeedbackManager.FailureReason(failure);

    /// <summary>Something before an "@" and a dot-separated name after it, with no spaces: enough to catch a slip.</summary>
    public static bool LooksLikeEmail(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int at = text.LastIndexOf('@');
        if (at <= 0 || at == text.Length - 1 || text.Any(char.IsWhiteSpace))
        {
            return false;
        }

        string domain = text[(at + 1)..];
        return domain.Contains('.', StringComparison.Ordinal) && !domain.StartsWith('.') && !domain.EndsWith('.');
    }

    protected override void OnStarted()
    {
        base.OnStarted();
        SendButton?.Clicked.Add(Send);
        CloseButton?.Clicked.Add(() => PopUpManager.Instance?.Close(this));
        SetStatus(string.Empty);

        // What the line said was about the form as it was: once the parent types again it no longer holds.
        EmailField?.ValueChanged.Add(ClearStatusWhenTyped);
        MessageField?.ValueChanged.Add(ClearStatusWhenTyped);
    }

    private void ClearStatusWhenTyped(string _)
    {
        if (!_sending && !_clearingSent)
        {
            SetStatus(string.Empty);
        }
    }

    // The caret goes where the parent has something to mend, with the ring if the keyboard is in use.
    private void FocusToMend(TextField? field)
    {
        if (field is not null)
        {
            Runtime.Ui.SetFocus(field, Runtime.Ui.FocusVisible || SendButton is { HasFocus: true });
        }
    }

    /// <summary>Sends what the form holds, unless a send is on its way or the form is not ready to go.</summary>
    public void Send()
    {
        if (_sending || EmailField is null || MessageField is null)
        {
            return;
        }

        string email = EmailField.Text.Trim();
        string message = MessageField.Text;
        if (message.Trim().Length == 0)
        {
            SetStatus(Texts.Get(TextName.EmptyMessage));
            FocusToMend(MessageField);
            return;
        }

        if (email.Length > 0 && !LooksLikeEmail(email))
        {
            SetStatus(Texts.Get(TextName.BadEmail));
            FocusToMend(EmailField);
            return;
        }

        VorlaFeedbackManager? sender = VorlaFeedbackManager.Instance;
        if (sender is null)
        {
            SetStatus(Texts.Get(TextName.Unavailable));
            return;
        }

        bool hadFocus = SendButton is { HasFocus: true };
        bool ringShown = Runtime.Ui.FocusVisible;
        SetSending(true);
        SetStatus(Texts.Get(TextName.Sending));
        sender.SendFeedback(
            email,
            message,
            _ => Finish("feedback sent", Texts.Get(TextName.Thanks), sentMessage: message, hadFocus, ringShown),
            failure => Finish("feedback failed: " + FailureReason(failure), FailureText(failure), sentMessage: null, hadFocus, ringShown));
    }

    private void Finish(string outcome, string status, string? sentMessage, bool hadFocus, bool ringShown)
    {
        // The form may have been closed while the request was on its way.
        if (!IsAlive)
        {
            GameEvents.Report(Runtime, outcome + "; form closed");
            return;
        }

        SetSending(false);
        SetStatus(status);
        if (sentMessage is not null && MessageField is not null && MessageField.Text == sentMessage)
        {
            // Emptied for the next message, which is not the parent typing: the thanks stay.
            _clearingSent = true;
            MessageField.Text = string.Empty;
            _clearingSent = false;
        }

        // A send pressed from the keyboard leaves the keyboard on the send button, which lost it while it waited.
        if (hadFocus && Runtime.Ui.Focused is null && SendButton is not null)
        {
            Runtime.Ui.SetFocus(SendButton, ringShown);
        }

        // The lengths only: what a parent typed stays out of every log and file.
        GameEvents.Report(Runtime, string.Create(
            CultureInfo.InvariantCulture, $"{outcome}; form keeps {EmailField?.Text.Length ?? 0} + {MessageField?.Text.Length ?? 0} characters"));
    }

    private void SetSending(bool sending)
    {
        _sending = sending;
        if (SendButton is not null)
        {
            SendButton.Interactable = !sending;
        }
    }

    private void SetStatus(string text)
    {
        if (StatusText is not null)
        {
            StatusText.Text = text;
        }
    }
}
