using Platform;

namespace VorlaScreenOrientationManager;

/// <summary>What a follower of the orientation needs of the watcher: to add and to remove its handler.</summary>
public interface IScreenOrientationManager
{
    /// <summary>Announced one frame after the screen's orientation was seen to change, with the new code.</summary>
    event Action<ScreenOrientation>? OnScreenOrientationChanged;
}
