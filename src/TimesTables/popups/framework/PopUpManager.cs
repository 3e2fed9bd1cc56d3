using Platform;
using VorlaStandardClasses;

namespace VorlaPopupManager
{
    /// <summary>
    /// Makes popups from templates under <see cref="CustomContent"/>, keeps the registry of the popups on
    /// screen and chains queued popups behind the one they wait for. Lives across scenes.
    /// </summary>
    public class PopUpManager : Singleton<PopUpManager>
    {
        /// <summary>Raised each time a popup is about to be shown.</summary>
        public GameEvent OnShow = new();

        /// <summary>Raised when the popups are closed or cleaned all at once, and when a close leaves none registered.</summary>
        public GameEvent OnHide = new();

        public DefaultPopup? DefaultPopupPrefab;

        public ParentLockPopup? ParentLockPopupPrefab;

        /// <summary>The parent of every popup copy; it draws above the scenes.</summary>
        public Node? CustomContent;

        private readonly List<PopUp> PopUps = new();

        // Waiting popups by the popup they wait for, so that a waiting popup can be withdrawn.
        private readonly List<Waiting> _waiting = new();

        /// <summary>The popups shown or being shown, in the order they were registered.</summary>
        public IReadOnlyList<PopUp> Registered => PopUps;

        /// <summary>Whether a popup is waiting its turn behind another.</summary>
        public bool IsWaiting(PopUp popUp) => _waiting.Exists(w => w.PopUp == popUp);

        public T Open<T>(T displayPrefab)
            where T : PopUp
        {
            ClearForOpen();

            OnShow.Raise();
            T copy = MakeCopy(displayPrefab);
            copy.Show();
            Register(copy);
            return copy;
        }

        public T Open<T>(T displayPrefab, StoredAction action)
            where T : PopUpWithAction
        {
            ClearForOpen();

            OnShow.Raise();
            T copy = MakeCopy(displayPrefab);
            copy.m_Action = action;
            copy.Show();
            Register(copy);
            return copy;
        }

        /// <summary>Shows a copy at once when nothing is registered, else after every popup shown or waiting now has ended.</summary>
        public T Queue<T>(T displayPrefab)
            where T : PopUp
        {
            T copy = MakeCopy(displayPrefab);

            // Behind the last one in line, waiting or shown: two popups queued behind one come one after the other.
            PopUp? last = _waiting.Count > 0 ? _waiting[^1].PopUp : PopUps.Count > 0 ? PopUps[^1] : null;
            if (last is null)
            {
                OnShow.Raise();
                copy.Show();
                Register(copy);
                return copy;
            }

            var waiting = new Waiting(copy, last);
            waiting.Listener = () => LoadQueuedPopUp(waiting);
            last.PopUpClosed.Add(waiting.Listener);
            _waiting.Add(waiting);
            return copy;
        }

        /// <summary>Opens the information popup with a text; a heading and the version line only where asked (About).</summary>
        public PopUp? OpenDefault(string desc, string? heading = null, bool showVersion = false)
        {
            if (DefaultPopupPrefab is null)
            {
                return null;
            }

            DefaultPopup popUp = Open(DefaultPopupPrefab);
            popUp.SetDescription(desc);
            popUp.SetHeading(heading);
            popUp.ShowVersion(showVersion);
            return popUp;
        }

        public void OpenParentLock(StoredAction unlockSuccessful, StoredAction unlockFailed)
        {
            if (ParentLockPopupPrefab is null)
            {
                return;
            }

            ParentLockPopup gate = Open(ParentLockPopupPrefab);
            gate.OnUnlockSuccessful = unlockSuccessful;
            gate.OnUnlockFailed = unlockFailed;
        }

        /// <summary>Starts the popup's closing animation and unregisters it; a waiting popup is withdrawn instead.</summary>
        public void Close(PopUp popUp)
        {
            if (popUp is null)
            {
                return;
            }

            if (Withdraw(popUp))
            {
                return;
            }

            // Closing what is not shown would raise a hide for nothing.
            if (!PopUps.Remove(popUp))
            {
                return;
            }

            popUp.Hide();
            if (PopUps.Count == 0)
            {
                OnHide.Raise();
            }
        }

        public void CloseAll()
        {
            OnHide.Raise();
            WithdrawAll();
            PopUp[] closing = PopUps.ToArray();
            PopUps.Clear();
            foreach (PopUp popUp in closing)
            {
                popUp.Hide();
            }
        }

        public void CleanAll()
        {
            OnHide.Raise();
            WithdrawAll();
            PopUp[] cleaning = PopUps.ToArray();
            PopUps.Clear();
            foreach (PopUp popUp in cleaning)
            {
                popUp.Clean();
                Runtime.Destroy(popUp.Node);
            }
        }

        /// <summary>Cleans and destroys one popup at once; the registry is not touched.</summary>
        public void Clean(PopUp popUp)
        {
            if (popUp is null || !popUp.IsAlive)
            {
                return;
            }

            popUp.Clean();
            Runtime.Destroy(popUp.Node);
        }

        protected override void OnCreated()
        {
            Runtime.MarkPersistent(Node);
            base.OnCreated();
            if (!IsDuplicate)
            {
                KeyboardStage.AttachTo(this);
            }
        }

        /// <summary>The top popup: the last one registered, or null when none shows.</summary>
        public PopUp? Top => PopUps.Count > 0 ? PopUps[^1] : null;

        // What is shown closes; what waits never comes, even behind a popup already closing.
        private void ClearForOpen()
        {
            if (PopUps.Count > 0)
            {
                CloseAll();
            }
            else
            {
                WithdrawAll();
            }
        }

        private void LoadQueuedPopUp(Waiting waiting)
        {
            waiting.WaitsFor.PopUpClosed.Remove(waiting.Listener!);
            _waiting.Remove(waiting);
            if (!waiting.PopUp.IsAlive)
            {
                return;
            }

            OnShow.Raise();
            waiting.PopUp.Show();
            Register(waiting.PopUp);
        }

        private void Register(PopUp popUp)
        {
            PopUps.Add(popUp);
            GameEvents.Report(Runtime, "popup " + popUp.Node.Name + " shown");
        }

        private T MakeCopy<T>(T displayPrefab)
            where T : PopUp
        {
            ArgumentNullException.ThrowIfNull(displayPrefab);
            Node parent = CustomContent ?? Node;
            Node copy = Runtime.Clone(displayPrefab.Node, parent);

            // Templates are kept switched off so that they never start; the copy is live.
            copy.SetActive(true);
            return copy.GetComponent<T>()!;
        }

        /// <summary>Takes a waiting popup out of line and destroys it; false when it was not waiting.</summary>
        private bool Withdraw(PopUp popUp)
        {
            int index = _waiting.FindIndex(w => w.PopUp == popUp);
            if (index < 0)
            {
                return false;
            }

            Waiting waiting = _waiting[index];
            _waiting.RemoveAt(index);
            waiting.WaitsFor.PopUpClosed.Remove(waiting.Listener!);

            // Those waiting behind it now wait for what it waited for.
            foreach (Waiting behind in _waiting)
            {
                if (behind.WaitsFor == popUp)
                {
                    behind.WaitsFor.PopUpClosed.Remove(behind.Listener!);
                    behind.WaitsFor = waiting.WaitsFor;
                    behind.WaitsFor.PopUpClosed.Add(behind.Listener!);
                }
            }

            Clean(popUp);
            return true;
        }

        private void WithdrawAll()
        {
            while (_waiting.Count > 0)
            {
                Withdraw(_waiting[^1].PopUp);
            }
        }

        /// <summary>
        /// Escape closes the top popup; the keyboard focus moves into a popup that appears and goes back to
        /// the control that had it when the last popup has gone. Runs after the input is read and before
        /// the components update, so a consumed Escape never reaches the screen below.
        /// </summary>
        private sealed class KeyboardStage : IFrameStage
        {
            private static readonly RuntimeLocal<KeyboardStage> PerRuntime = new();
            private PopUpManager _manager;
            private PopUp? _focusedPopUp;
            private Selectable? _returnTo;
            private bool _returnVisible;

            private KeyboardStage(PopUpManager manager) => _manager = manager;

            public static void AttachTo(PopUpManager manager)
            {
                // One stage per runtime; a manager made later (after the first was destroyed) takes it over.
                KeyboardStage? stage = PerRuntime.Get(manager.Runtime);
                if (stage is not null)
                {
                    stage._manager = manager;
                    return;
                }

                stage = new KeyboardStage(manager);
                PerRuntime.Set(manager.Runtime, stage);
                manager.Runtime.AddStage(stage);
            }

            public void BeforeUpdate()
            {
                PopUpManager manager = _manager;
                if (!manager.IsAlive)
                {
                    return;
                }

                UiSystem ui = manager.Runtime.Ui;
                PopUp? top = manager.Top;
                if (top is not null && ui.KeyWentDown(Key.Escape))
                {
                    ui.ConsumeKey(Key.Escape);
                    manager.Close(top);
                    top = manager.Top;
                }

                if (top is null)
                {
                    RestoreFocus(ui);
                    return;
                }

                // Once it can be seen: what cannot be seen takes no focus.
                if (top != _focusedPopUp && top.IsStarted && top.Node.Opacity > 0.001f)
                {
                    FocusInto(ui, top);
                }
            }

            public void AfterUpdate()
            {
            }

            private void FocusInto(UiSystem ui, PopUp top)
            {
                // A popup starts fully transparent and invisible controls take no focus: until its first frame
                // of fading in has shown something, it is asked again each frame.
                Selectable? first = top.FirstFocus is { IsAlive: true } chosen ? (chosen.CanFocus ? chosen : null) : ui.FirstFocusable(top.Node);
                if (first is null)
                {
                    return;
                }

                if (_focusedPopUp is null && ui.Focused is { } outside && !IsInside(outside, _manager.CustomContent ?? _manager.Node))
                {
                    _returnTo = outside;
                    _returnVisible = ui.FocusVisible;
                }

                _focusedPopUp = top;
                ui.SetFocus(first, visible: ui.FocusVisible || _returnVisible || ui.KeyboardInUse);
            }

            private void RestoreFocus(UiSystem ui)
            {
                if (_focusedPopUp is null)
                {
                    return;
                }

                _focusedPopUp = null;
                Selectable? back = _returnTo;
                _returnTo = null;
                if (back is { IsAlive: true, CanFocus: true })
                {
                    ui.SetFocus(back, visible: _returnVisible);
                }
                else if (ui.Focused is { } stale && IsInside(stale, _manager.CustomContent ?? _manager.Node))
                {
                    ui.SetFocus(null);
                }
            }

            private static bool IsInside(Component control, Node root)
            {
                for (Node? node = control.Node; node is not null; node = node.Parent)
                {
                    if (node == root)
                    {
                        return true;
                    }
                }

                return false;
            }
        }

        private sealed class Waiting
        {
            public Waiting(PopUp popUp, PopUp waitsFor)
            {
                PopUp = popUp;
                WaitsFor = waitsFor;
            }

            public PopUp PopUp { get; }

            public PopUp WaitsFor { get; set; }

            public Action? Listener { get; set; }
        }
    }
}
