/*
 * Checks that both rotators turn by 36 degrees a frame, in opposite directions, even when game
 * time is slowed or stopped.
 */
using Platform;

namespace GameTests.SmallBehaviours;

public class RotatorTests
{
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(false, 0.5f)]
    [InlineData(true, 1f)]
    [InlineData(true, 0f)]
    public void Each_frame_turns_a_fixed_step_whatever_the_frame_time(bool anti, float timeScale)
    {
        using var h = new Harness();
        Node node = h.Runtime.CreateNode("wheel");
        if (anti)
        {
            node.AddComponent(new AntiRotator { speed = 0.00001f });
        }
        else
        {
            node.AddComponent(new Rotator { speed = 0.00001f });
        }

        h.Runtime.Time.TimeScale = timeScale;
        float step = anti ? -36f : 36f;
        for (int frame = 1; frame <= 12; frame++)
        {
            h.Runtime.Step();
            // Compares angles modulo a full turn: at frame 12 the target is 432, so a reading of
            // 72.005 gives -359.995, which wraps to 0.005.
            float off = (node.Rect.RotationZ - (frame * step)) % 360f;
            off = off < -180f ? off + 360f : off > 180f ? off - 360f : off;
            Assert.InRange(off, -0.01f, 0.01f);
        }
    }
}
