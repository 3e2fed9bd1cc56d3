using Platform;

namespace VorlaPopupManager
{
    /// <summary>
    /// The information popup: one block of text, an okay button that closes it, and for the About popup a heading
    /// and the version line (a message such as "report saved" has neither).
    /// </summary>
    public class DefaultPopup : PopUp
    {
        public Label? Description;

        /// <summary>The heading over the text, hidden while it has none.</summary>
        public Label? Heading;

        public Button? OkayButton;

        public Label? VersionText;

        public void SetDescription(string desc)
        {
            if (Description is not null)
            {
                Description.Text = desc;
            }
        }

        /// <summary>Shows a heading over the text, or none for null.</summary>
        public void SetHeading(string? heading)
        {
            if (Heading is not null)
            {
                Heading.Text = heading ?? string.Empty;
                Heading.Node.SetActive(heading is not null);
            }
        }

        /// <summary>Shows or hides the version line: it belongs to About only.</summary>
        public void ShowVersion(bool show) => VersionText?.Node.SetActive(show);

        protected override void OnStarted()
        {
            base.OnStarted();
            if (VersionText is not null)
            {
                VersionText.Text = Texts.Format(TextName.Version, Runtime.AppInfo.Version, Runtime.AppInfo.OperatingSystem);
            }

            OkayButton?.Clicked.Add(() => PopUpManager.Instance?.Close(this));
        }
    }
}
