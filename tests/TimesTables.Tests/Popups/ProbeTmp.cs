/*
 * Prints the text, the label's parent and hash code, and the button's node for options 0 to 4 of
 * the open gate; it asserts nothing, so it fails only when a step throws.
 */
using GameKit;
using Platform;
using VorlaPopupManager;
using Xunit.Abstractions;

namespace GameTests.Popups;

public class ProbeTmp(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        using HeadlessGame game = HeadlessGame.Start("Menu");
        game.Click("MenuCanvas/Board/SettingsBar/ParentsButton");
        game.Seconds(0.5);
        for (int i = 0; i < 5; i++)
        {
            var n = game.Find($"PopUps/CustomContent/ParentLockPopup/Holder/Card/Options/Option{i}");
            var nb = n.GetComponent<NumberButton>()!;
            output.WriteLine($"{i}: {game.Text(HeadlessGame.Path(n))} label={nb.buttonText?.Node.Parent?.Name}/{nb.buttonText?.GetHashCode()} btn={nb.button?.Node.Name}");
        }
    }
}
