/*
 * Ties the menu's settings bar to the stored settings and to the customisation panel's open state.
 * Starting closes the panel, then shows the current sound state and the stored keypad side; from
 * then on the public methods carry out the changes. The editing flag remembers between calls
 * whether the panel is open, so it has to change together with the panel, backdrop and button
 * picture.
 */
using Platform;

/// <summary>
/// The menu's settings bar: the sound button, the keypad-side pair and the button that opens and closes the
/// customisation panel with its backdrop.
/// </summary>
public class UICode : Component
{
    public Picture? muteOnIcon;
    public Picture? muteOffIcon;
    public Picture? customisationOnIcon;
    public Picture? customisationOffIcon;
    public Image? muteBTN;
    public Image? customisationBTN;
    public Toggle? KeypadLeft;
    public Toggle? KeypadRight;
    public Node? customisationPanel;
    public Node? backFade;
    public bool editing;

    public void ToggleSound()
    {
        // Flip's result picks the picture: true gives muteOnIcon, which MenuStateLog reports as
        // sound on, whatever the name suggests.
        ShowPicture(muteBTN, SoundSetting.Flip(Runtime, fadeIn: true) ? muteOnIcon : muteOffIcon);
    }

    public void SetKeypadPlacementLeft(bool isTrue)
    {
        // A call with false writes nothing, so a side being switched off cannot overwrite the
        // stored choice.
        if (isTrue)
        {
            Settings.KeypadPlacement.Write(Runtime, Settings.KeypadLeft);
        }
    }

    public void SetKeypadPlacementRight(bool isTrue)
    {
        if (isTrue)
        {
            Settings.KeypadPlacement.Write(Runtime, Settings.KeypadRight);
        }
    }

    public void ToggleCustomsMenu()
    {
        if (editing)
        {
            customisationPanel?.SetActive(false);
            ShowPicture(customisationBTN, customisationOffIcon);
            backFade?.SetActive(false);
            editing = false;
        }
        else
        {
            editing = true;
            ShowPicture(customisationBTN, customisationOnIcon);
            customisationPanel?.SetActive(true);
            backFade?.SetActive(true);
        }

        SetKeypadPlacementState();
    }

    protected override void OnStarted()
    {
        editing = false;
        customisationPanel?.SetActive(false);
        SetSoundState();
        SetKeypadPlacementState();
    }

    private void SetSoundState() => ShowPicture(muteBTN, SoundSetting.Apply(Runtime) ? muteOnIcon : muteOffIcon);

    private void SetKeypadPlacementState()
    {
        // Both switches are needed to show a side; any stored value other than KeypadLeft selects
        // the right one.
        if (KeypadLeft is null || KeypadRight is null)
        {
            return;
        }

        // Showing the stored side is no choice: without notifying, so that nothing is written.
        (Settings.KeypadPlacement.Read(Runtime) != Settings.KeypadLeft ? KeypadRight : KeypadLeft).SetIsOnWithoutNotify(true);
    }

    private static void ShowPicture(Image? image, Picture? picture)
    {
        if (image is not null)
        {
            image.Picture = picture;
        }
    }
}
