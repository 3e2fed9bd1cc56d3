using Platform;

namespace VorlaPopupManager
{
    /// <summary>The information popup: one block of text, an okay button that closes it, and a version line.</summary>
    public class DefaultPopup : PopUp
    {
        public Label? Description;

        public Button? OkayButton;

        public Label? VersionText;

        public void SetDescription(string desc)
        {
            if (Description is not null)
            {
                Description.Text = desc;
            }
        }

        protected override void OnStarted()
        {
            base.OnStarted();
            if (VersionText is not null)
            {
                VersionText.Text = "App Version: " + Runtime.AppInfo.Version + " OS: " + Runtime.AppInfo.OperatingSystem;
            }

            OkayButton?.Clicked.Add(() => PopUpManager.Instance?.Close(this));
        }
    }
}

/// <summary>Opens an information popup as soon as it starts.</summary>
public class ExamplePopupInteraction : Component
{
    protected override void OnStarted() => VorlaPopupManager.PopUpManager.Instance?.OpenDefault("this is a default information popup.");
}
