using Platform;

namespace VorlaPopupManager
{
    /// <summary>
    /// Shows slides one at a time with back and forward buttons, exit on the first slide and confirm on the
    /// last, a header each slide supplies, and a forward button held by the active slide's condition.
    /// </summary>
    public class MultiSlidePopup : PopUp
    {
        public Button? BackButton;
        public Button? ForwardButton;
        public Button? ExitButton;
        public Button? ConfirmButton;
        public Label? HeaderTitle;
        public List<BaseSlide> Slides = new();
        public IntEvent ActiveSlideChanged = new();

        internal int firstSlideInt;
        private int activeScreenInt;
        private bool _wired;
        private bool _cleaned;

        internal int ActiveScreenInt
        {
            get => Clamp(activeScreenInt);
            set
            {
                activeScreenInt = Clamp(value);
                ActiveSlideChanged.Raise(activeScreenInt);
            }
        }

        /// <summary>The index of the slide showing.</summary>
        public int ActiveSlide => ActiveScreenInt;

        /// <summary>Wires the buttons (once) and shows the active slide with its buttons, header and forward condition.</summary>
        public virtual void Init()
        {
            CloseAllSlides();
            if (!_wired)
            {
                _wired = true;
                BackButton?.Clicked.Add(Back);
                ForwardButton?.Clicked.Add(Forward);
                ExitButton?.Clicked.Add(OnClose);
                ConfirmButton?.Clicked.Add(OnConfirm);
            }

            ConfigureActiveSlide();
            OpenActiveSlide();
        }

        /// <summary>Makes the first slide the active one and shows it, linked to the forward button.</summary>
        public virtual void Open()
        {
            CloseAllSlides();
            ActiveScreenInt = firstSlideInt;
            ConfigureActiveSlide();
            OpenActiveSlide();
        }

        public virtual void OnClose() => PopUpManager.Instance?.Close(this);

        public virtual void OnConfirm()
        {
        }

        /// <summary>Releases every slide, once.</summary>
        public override void Clean()
        {
            if (_cleaned || Slides is null)
            {
                return;
            }

            _cleaned = true;
            foreach (BaseSlide slide in Slides)
            {
                slide?.Release();
            }
        }

        public void Back() => Step(-1);

        public void Forward() => Step(1);

        internal void CloseAllSlides()
        {
            if (Slides is null)
            {
                return;
            }

            foreach (BaseSlide slide in Slides)
            {
                if (slide is null)
                {
                    continue;
                }

                slide.ForwardConditionUpdated?.Remove(OnForwardConditionChanged);
                slide.Close();
            }
        }

        internal void ConfigureActiveSlide()
        {
            BaseSlide? active = ActiveSlideObject;
            if (active is null)
            {
                return;
            }

            int index = ActiveScreenInt;
            int last = Slides.Count - 1;
            BackButton?.Node.SetActive(index > firstSlideInt);
            ExitButton?.Node.SetActive(index <= firstSlideInt);
            ForwardButton?.Node.SetActive(index != last);
            ConfirmButton?.Node.SetActive(index == last);
            HeaderTitle?.Text = active.HeaderText;
            ForwardButton?.Interactable = active.ForwardConditionSatisfied;
            active.ForwardConditionUpdated?.Add(OnForwardConditionChanged);
        }

        protected override void OnDestroyed() => Clean();

        private BaseSlide? ActiveSlideObject => Slides is { Count: > 0 } ? Slides[ActiveScreenInt] : null;

        private void Step(int direction)
        {
            CloseAllSlides();
            ActiveScreenInt += direction;
            ConfigureActiveSlide();
            OpenActiveSlide();
        }

        private void OpenActiveSlide() => ActiveSlideObject?.Open();

        private void OnForwardConditionChanged(bool forwardConditionMet) => ForwardButton?.Interactable = forwardConditionMet;

        private int Clamp(int value)
        {
            int last = (Slides?.Count ?? 0) - 1;
            return value < firstSlideInt ? firstSlideInt : value > last ? Math.Max(firstSlideInt, last) : value;
        }
    }

    /// <summary>The base of every slide: the header it supplies and the condition that holds the forward button.</summary>
    public abstract class BaseSlide : Component
    {
        public BoolEvent? ForwardConditionUpdated = new();

        public string HeaderText = string.Empty;

        private bool forwardConditionSatisfied;

        public bool ForwardConditionSatisfied
        {
            get => forwardConditionSatisfied;
            set
            {
                // Stored first, so a listener that reads it sees the new value.
                forwardConditionSatisfied = value;
                ForwardConditionUpdated?.Raise(value);
            }
        }

        public virtual void Open() => Node.SetActive(true);

        public virtual void Close() => Node.SetActive(false);

        public virtual void UpdateSelectionColour(Color colour)
        {
        }

        public virtual void Release()
        {
        }
    }

    /// <summary>A row of marks, one per slide, with the active slide's mark white and the others grey.</summary>
    public class Breadcrumb : Component
    {
        public MultiSlidePopup? MultiSlidePopup;
        public Node? BreadCrumbHolder;
        public Image? BreadCrumbPrefab;

        private static readonly Color Active = new(1f, 1f, 1f, 1f);
        private static readonly Color Inactive = new(0.5f, 0.5f, 0.5f, 1f);

        public void AddBreadcrumbs(int numberOfBreadcrumbs)
        {
            if (BreadCrumbHolder is null || BreadCrumbPrefab is null)
            {
                return;
            }

            for (int i = 0; i < numberOfBreadcrumbs; i++)
            {
                Node mark = Runtime.Clone(BreadCrumbPrefab.Node, BreadCrumbHolder);
                mark.SetActive(true);
            }
        }

        /// <summary>Replaces the marks with one per slide.</summary>
        public void SetupBreadcrumbs(int numberOfBreadcrumbs)
        {
            ClearBreadcrumbs();
            AddBreadcrumbs(numberOfBreadcrumbs);
        }

        public virtual void SetBreadcrumbProgress(int activeSlideInt)
        {
            if (BreadCrumbHolder is null)
            {
                return;
            }

            // Marks on their way out are not counted, so positions match the slides.
            int k = 0;
            foreach (Node child in BreadCrumbHolder.Children)
            {
                if (child.IsDestroyQueued)
                {
                    continue;
                }

                if (child.GetComponent<Image>() is { } image)
                {
                    image.Color = k == activeSlideInt ? Active : Inactive;
                }

                k++;
            }
        }

        protected override void OnCreated()
        {
            ClearBreadcrumbs();
            AddBreadcrumbs(MultiSlidePopup?.Slides?.Count ?? 0);
            MultiSlidePopup?.ActiveSlideChanged.Add(SetBreadcrumbProgress);
        }

        private void ClearBreadcrumbs()
        {
            if (BreadCrumbHolder is null)
            {
                return;
            }

            foreach (Node child in BreadCrumbHolder.Children)
            {
                Runtime.Destroy(child);
            }
        }
    }
}
