using Platform;

namespace VorlaPopupManager
{
    /// <summary>
    /// The base of every popup: shown and hidden through the "Show" bool of its animator, ended when the
    /// animator leaves a state that carries a <see cref="FinalAnimationState"/>.
    /// </summary>
    public class PopUp : Component
    {
        /// <summary>Drives showing and hiding and carries the final-state behaviours (set in the template).</summary>
        public StateAnimator? PopUpAnimator;

        /// <summary>Raised when the closing animation has ended, just before the popup is cleaned up and destroyed.</summary>
        public GameEvent PopUpClosed = new();

        private bool _ended;
        private bool _showAsked;
        private string? _stateAtShow;

        /// <summary>Links the end of the popup to the final states of its animator.</summary>
        protected override void OnStarted()
        {
            if (PopUpAnimator is null)
            {
                return;
            }

            foreach (FinalAnimationState final in PopUpAnimator.GetBehaviours<FinalAnimationState>())
            {
                final.FinalStateReached.Add(OnEnd);
            }
        }

        /// <summary>The closing animation has ended: tell the listeners, then go.</summary>
        protected virtual void OnEnd()
        {
            // A state machine with two closing states would end the popup twice; once is all it gets.
            if (_ended)
            {
                return;
            }

            _ended = true;
            GameEvents.Report(Runtime, "popup " + Node.Name + " ended");
            PopUpClosed.Raise();
            PopUpManager.Instance?.Clean(this);
        }

        /// <summary>The control the keyboard starts on when the popup appears; null for the first in reading order.</summary>
        public Selectable? FirstFocus;

        public virtual void Show()
        {
            _showAsked = true;
            _stateAtShow = PopUpAnimator?.CurrentState;
            PopUpAnimator?.SetBool("Show", true);
        }

        public virtual void Hide()
        {
            PopUpAnimator?.SetBool("Show", false);

            // Closed before its animator saw it shown (in the frame it opened): the animator would stay in its
            // hidden state for good, so the popup would never end. Nothing was seen, so it ends on the next frame.
            if (_showAsked && PopUpAnimator is { } animator && animator.CurrentState == _stateAtShow)
            {
                Runtime.MainThread.Post(() =>
                {
                    if (IsAlive && PopUpAnimator.CurrentState == _stateAtShow && !PopUpAnimator.GetBool("Show"))
                    {
                        OnEnd();
                    }
                });
            }
        }

        /// <summary>Releases what the popup holds before it is destroyed; nothing in the base.</summary>
        public virtual void Clean()
        {
        }
    }

    /// <summary>A popup that carries an action for its own controls to run.</summary>
    public class PopUpWithAction : PopUp
    {
        public StoredAction m_Action;

        public override void Show() => base.Show();

        public override void Hide() => base.Hide();

        internal void Show(StoredAction action)
        {
            Show();
            m_Action = action;
        }
    }

    /// <summary>Tells a popup that its closing animation is over when its state is left.</summary>
    public class FinalAnimationState : StateBehaviour
    {
        protected StateRecord stateInfo;

        public List<Action> FinalStateReached = new();

        public StateRecord StateInfo => stateInfo;

        public override void OnStateEnter(StateAnimator animator, string stateName) => stateInfo = animator.CurrentStateRecord;

        public override void OnStateExit(StateAnimator animator, string stateName)
        {
            // A snapshot: a callback may end the popup, and the list must not change under the loop.
            foreach (Action callback in FinalStateReached.ToArray())
            {
                callback();
            }
        }

        // Each copied popup listens to its own behaviour, not to the template's.
        protected override StateBehaviour CopyForAnimator()
        {
            var copy = (FinalAnimationState)base.CopyForAnimator();
            copy.FinalStateReached = new List<Action>();
            copy.stateInfo = default;
            return copy;
        }
    }

    /// <summary>An event with one integer argument.</summary>
    public class IntEvent : GameEvent<int>
    {
    }
}

/// <summary>An event with one bool argument.</summary>
public class BoolEvent : GameEvent<bool>
{
}
