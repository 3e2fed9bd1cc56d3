/*
 * Runs a tap-sequence gate inside a popup and supplies the option data and buttons it needs. On
 * start the popup wires its buttons, turns the configured texts into numbered options, clones one
 * button per option and draws a random sequence. Each option button calls back into the popup,
 * which records the tapped ID and turns validation on once enough taps are in. Validating compares
 * the recorded taps with the drawn sequence position by position, runs the matching stored action,
 * then clears the taps and draws again. Options must exist before a sequence is drawn, because the
 * draw picks from them.
 */
using Platform;

namespace VorlaPopupManager
{
    /// <summary>
    /// The adult gate: names a short random sequence of options that must each be tapped twice, in order,
    /// before validation; runs one action on success and another on failure.
    /// </summary>
    public class ParentLockPopup : PopUp
    {
        public string KPanelHeaderText = Texts.Get(TextName.GateHeader);
        public string KDesiredInputText = Texts.Get(TextName.GateInstruction);
                public string KValidateButtonText = Texts.Get(TextName.Confirm);
        public int KDesiredInputSequenceLength = 3;
        /// <summary>
        /// Read afresh on each use, as is the sequence length. Changing either while a sequence is
        /// displayed would make RequiredTaps disagree with the sequence already drawn, until the
        /// next draw.
        /// </summary>
        public int KNumberOfTapsPerInput = 2;

        /// <summary>
        /// PopUpManager.OpenParentLock assigns both actions after the popup has been opened, so
        /// setup code must not rely on them.
        /// </summary>
        public StoredAction OnUnlockSuccessful;
        public StoredAction OnUnlockFailed;

        public List<OptionDisplayText> options = new();
        public OptionButton? optionButtonPrefab;
        public Node? optionButtonHolder;
        public Label? headerTextObject;
        public Label? desiredInputInstructionTextObject;
        public Label? desiredInputTextObject;
        public Label? validateInputTextObject;
        public Button? validateInputButton;
        public Button? closeButton;
        public StateAnimator? FailAnimator;

        private List<OptionData> _availableOptions = new();
        /// <summary>
        /// Holds one entry per expected tap, not per drawn option, so its indexes line up with
        /// those of _userInputSequence.
        /// </summary>
        private List<OptionData> _desiredInputSequence = new();
        private readonly List<int> _userInputSequence = new();

        /// <summary>Raised after every recorded tap with the count of taps so far (for a progress display).</summary>
        public GameEvent<int> InputCountChanged = new();

        /// <summary>The taps recorded since the last reset.</summary>
        public IReadOnlyList<int> UserInput => _userInputSequence;

        /// <summary>The option IDs the user must tap, in order.</summary>
        public IReadOnlyList<OptionData> DesiredInput => _desiredInputSequence;

        /// <summary>The taps needed before validation: never below one draw of one tap.</summary>
        public int RequiredTaps => SequenceLength * TapsPerInput;

        private int SequenceLength => Math.Max(1, KDesiredInputSequenceLength);

        /// <summary>
        /// The floor of one also keeps the loops that step by this value moving: with a step of 0
        /// they would never end.
        /// </summary>
        private int TapsPerInput => Math.Max(1, KNumberOfTapsPerInput);

        public void HandleOptionSelected(OptionData option)
        {
            _userInputSequence.Add(option.OptionID);
            InputCountChanged.Raise(_userInputSequence.Count);
            // Further taps are still recorded after this point and validation stays on, but they
            // make the count too high to pass.
            if (HasUserEnteredMinimumNumberOfInputs())
            {
                EnableValidation(true);
            }
        }

        public void HandleValidateButtonClicked()
        {
            // Nothing to validate until enough taps are in: a press that slips through does nothing.
            if (!HasUserEnteredMinimumNumberOfInputs())
            {
                return;
            }

            if (IsUserInputValid())
            {
                // Nothing in this handler closes the popup on success; unless the stored action
                // does so, it stays open with a new sequence.
                RaiseOnUnlockSuccessfulEvent();

                // A second press must not run the success again on the same taps.
                StartNewUserInputSequence();
                return;
            }

            // Validate turns off for the fresh try, which would leave the keyboard nowhere: it starts again on the
            // first option, with its ring while the keyboard is in use.
            bool hadFocus = validateInputButton is { HasFocus: true };
            FailAnimator?.SetTrigger("Play");
            RaiseOnUnlockFailEvent();
            StartNewUserInputSequence();
            if (hadFocus)
            {
                Runtime.Ui.FocusSoon(optionButtonHolder ?? Node);
            }
        }

        /// <summary>
        /// Leaving by this button runs neither stored action. The taps are cleared at once, while
        /// the popup itself goes only when its closing animation ends.
        /// </summary>
        public void HandleCloseButtonClicked()
        {
            ResetUserInput();
            PopUpManager.Instance?.Close(this);
        }

        protected override void OnStarted()
        {
            // The base call links the animator's final states to the popup's end; without it,
            // finishing the closing animation would not clean the popup up.
            base.OnStarted();
            SetupButtonInputListeners();
            SetupDisplayText();
            // Must come before the first sequence is started: with no options generated yet, the
            // draw would return an empty sequence.
            SetupOptionButtons();
            StartNewUserInputSequence();
        }

        protected override void OnDestroyed()
        {
            OnUnlockSuccessful = default;
            OnUnlockFailed = default;
        }

        private void SetupButtonInputListeners()
        {
            SetupCloseButtonListener();
            SetupValidateButtonListener();
        }

        private void SetupCloseButtonListener() => closeButton?.Clicked.Add(HandleCloseButtonClicked);

        private void SetupValidateButtonListener() => validateInputButton?.Clicked.Add(HandleValidateButtonClicked);

        private void SetupDisplayText()
        {
            SetHeaderText();
            SetDesiredInputInstructionText();
            SetValidateButtonText();
        }

        private void SetHeaderText() => headerTextObject?.Text = KPanelHeaderText;

        private void SetDesiredInputInstructionText() => desiredInputInstructionTextObject?.Text = KDesiredInputText;

        private void SetValidateButtonText() => validateInputTextObject?.Text = KValidateButtonText;

        private void SetupOptionButtons()
        {
            _availableOptions = OptionDataGenerator.GetGeneratedOptions(options);
            GenerateOptionButtons();
        }

        private void GenerateOptionButtons()
        {
            // Without a prefab there are no buttons to tap, yet a sequence is still drawn and
            // displayed from the available options.
            if (optionButtonPrefab is null)
            {
                return;
            }

            Node holder = optionButtonHolder ?? Node;
            foreach (OptionData option in _availableOptions)
            {
                Node copy = Runtime.Clone(optionButtonPrefab.Node, holder);
                copy.Name = "Option" + option.OptionID.ToString(System.Globalization.CultureInfo.InvariantCulture);
                copy.SetActive(true);
                // All buttons share one handler; the option handed back by the button tells it
                // which one was tapped.
                copy.GetComponent<OptionButton>()!.SetupButton(option, HandleOptionSelected);
            }
        }

        /// <summary>
        /// Used on start and after every validation attempt, passed or failed, so the same draw is
        /// not kept for a second try.
        /// </summary>
        private void StartNewUserInputSequence()
        {
            ResetUserInput();
            _desiredInputSequence = GenerateDesiredInputSequence();
            SetDesiredInputSequenceText();
            ReportDesiredInput();
        }

        // By the buttons' own texts, one per drawn option: what a watching tool has to press.
        private void ReportDesiredInput()
        {
            var named = new List<string>();
            // Steps over the repeated entries to name each draw once: with 2 taps per input and 6
            // entries it reads indexes 0, 2 and 4.
            for (int i = 0; i < _desiredInputSequence.Count; i += TapsPerInput)
            {
                named.Add(_desiredInputSequence[i].DisplayButtonValue);
            }

            GameEvents.Report(Runtime, "gate asks " + string.Join(", ", named));
        }

        private void ResetUserInput()
        {
            _userInputSequence.Clear();
            // Tells progress displays to go back to zero, since clearing the list raises nothing
            // by itself.
            InputCountChanged.Raise(0);
            EnableValidation(false);
        }

        /// <summary>
        /// Repeats each draw once per required tap. With 3 draws of 2 taps, drawing options 2, 0, 2
        /// gives 2, 2, 0, 0, 2, 2. With no options the sequence is empty, and validation then
        /// refuses it.
        /// </summary>
        private List<OptionData> GenerateDesiredInputSequence()
        {
            var sequence = new List<OptionData>();
            if (_availableOptions.Count == 0)
            {
                return sequence;
            }

            for (int i = 0; i < SequenceLength; i++)
            {
                // Draws are independent, so an option can come up again, even twice running; the
                // user then taps it four times in a row at 2 taps per input.
                OptionData drawn = _availableOptions[Runtime.Random.Range(0, _availableOptions.Count)];
                for (int tap = 0; tap < TapsPerInput; tap++)
                {
                    sequence.Add(drawn);
                }
            }

            return sequence;
        }

        private void SetDesiredInputSequenceText() => ShowNewDesiredInput();

        private void ShowNewDesiredInput()
        {
            if (desiredInputTextObject is null)
            {
                return;
            }

            var named = new List<string>();
            for (int i = 0; i < _desiredInputSequence.Count; i += TapsPerInput)
            {
                // Uses the instruction wording, which can differ from the text on the button, so
                // the two must be kept matching in the configured options.
                named.Add(_desiredInputSequence[i].DisplayInstructionValue);
            }

            desiredInputTextObject.Text = Texts.List(named);
        }

        private bool HasUserEnteredMinimumNumberOfInputs() => _userInputSequence.Count >= RequiredTaps;

        private void EnableValidation(bool enabled) => validateInputButton?.Interactable = enabled;

        /// <summary>
        /// Requires the exact count as well as the order: with 6 expected, a seventh tap fails the
        /// attempt even if the first six were right. The count check also keeps the loop's index
        /// within both lists.
        /// </summary>
        private bool IsUserInputValid()
        {
            if (_desiredInputSequence.Count == 0 || _userInputSequence.Count != _desiredInputSequence.Count)
            {
                return false;
            }

            for (int i = 0; i < _userInputSequence.Count; i++)
            {
                if (_userInputSequence[i] != _desiredInputSequence[i].OptionID)
                {
                    return false;
                }
            }

            return true;
        }

        private void RaiseOnUnlockSuccessfulEvent()
        {
            // Reported before the action runs, so this entry precedes anything the action itself
            // reports.
            GameEvents.Report(Runtime, "gate passed");
            OnUnlockSuccessful.Invoke();
        }

        private void RaiseOnUnlockFailEvent()
        {
            GameEvents.Report(Runtime, "gate failed");
            OnUnlockFailed.Invoke();
        }
    }

    /// <summary>The texts of one option: on its button and in the instruction.</summary>
    [Serializable]
    public class OptionDisplayText
    {
        public string buttonDisplayText = string.Empty;
        public string instructionDisplayText = string.Empty;

        public OptionDisplayText()
        {
        }

        public OptionDisplayText(string buttonDisplayText, string instructionDisplayText)
        {
            this.buttonDisplayText = buttonDisplayText;
            this.instructionDisplayText = instructionDisplayText;
        }
    }

    /// <summary>One option of the gate at run time.</summary>
    public sealed record OptionData
    {
        /// <summary>
        /// Both texts are plain strings, so swapping them compiles: the button text comes first,
        /// the instruction text second.
        /// </summary>
        public OptionData(int optionID, string displayButtonValue, string displayInstructionValue)
        {
            OptionID = optionID;
            DisplayButtonValue = displayButtonValue;
            DisplayInstructionValue = displayInstructionValue;
        }

        public string DisplayButtonValue { get; }

        public string DisplayInstructionValue { get; }

        /// <summary>
        /// The position in the configured list, and the only part of an option that validation
        /// compares; two options with identical texts still count as different.
        /// </summary>
        public int OptionID { get; }
    }

    public static class OptionDataGenerator
    {
        /// <summary>One option per entry, numbered by position from 0, in order.</summary>
        public static List<OptionData> GetGeneratedOptions(List<OptionDisplayText> displayText)
        {
            var result = new List<OptionData>();
            // A null list is treated like an empty one, which leaves the gate without options and
            // so impossible to pass.
            if (displayText is null)
            {
                return result;
            }

            for (int i = 0; i < displayText.Count; i++)
            {
                result.Add(new OptionData(i, displayText[i].buttonDisplayText, displayText[i].instructionDisplayText));
            }

            return result;
        }
    }

    /// <summary>A button that stands for one option of the gate.</summary>
    public abstract class OptionButton : Component
    {
        public Button? button;

        protected OptionData? Option;

        /// <summary>
        /// Call once per button: each call adds another listener, so after a second call one press
        /// would be recorded as two taps.
        /// </summary>
        public virtual void SetupButton(OptionData data, Action<OptionData> callback)
        {
            Option = data;
            // The lambda reads the field when clicked, not when added, so it passes whatever
            // option the button holds at that moment.
            button?.Clicked.Add(() => callback(Option));
        }
    }

    /// <summary>An option button that shows the option's text.</summary>
    public class NumberButton : OptionButton
    {
        public Label? buttonText;

        public override void SetupButton(OptionData data, Action<OptionData> callback)
        {
            // The base call stores the option and connects the click; without it the button would
            // show its text but record no taps.
            base.SetupButton(data, callback);
            buttonText?.Text = data.DisplayButtonValue;
        }
    }
}
