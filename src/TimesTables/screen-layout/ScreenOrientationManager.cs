using System.Collections;
using Platform;
using VorlaStandardClasses;

namespace VorlaScreenOrientationManager;

/// <summary>
/// The one orientation watcher, kept across scenes: it notes the screen's orientation when it starts and
/// announces every change through <see cref="OnScreenOrientationChanged"/>, one frame after the frame in
/// which the change was seen. It does not compare the window's sides itself: the platform's screen decides
/// the orientation and says when it changed, so a still window costs the watcher nothing at all.
/// </summary>
public class ScreenOrientationManager : Singleton<ScreenOrientationManager>, IScreenOrientationManager
{
    // Set by the screen's change event; the watching routine sleeps on it between changes.
    private readonly Signal _screenChanged = new();
    private ScreenOrientation _currentRotation;
    private Action<ScreenOrientation>? _onScreen;

    public event Action<ScreenOrientation>? OnScreenOrientationChanged;

    /// <summary>The orientation last seen; unknown (0) until the manager has started.</summary>
    public ScreenOrientation Orientation => _currentRotation;

    protected override void OnCreated()
    {
        base.OnCreated();

        // Marked even on one that lost to a live manager: its component removes itself and its object stays,
        // so scenes bring a manager only while none is live.
        Runtime.MarkPersistent(Node);
    }

    protected override void OnStarted()
    {
        _currentRotation = Runtime.Screen.Orientation;
        _onScreen = _ => _screenChanged.Set();
        Runtime.Screen.OrientationChanged.Add(_onScreen);
        StartRoutine(CheckForOrientationChange());
    }

    protected override void OnDestroyed()
    {
        if (_onScreen is not null)
        {
            Runtime.Screen.OrientationChanged.Remove(_onScreen);
        }

        base.OnDestroyed();
    }

    /// <summary>
    /// Watches for the life of the component. Between changes it waits on the screen's change event instead
    /// of a frame, so it runs only in frames in which the orientation may have changed; there it reads the
    /// screen once, and after a change waits one more frame (reading nothing) before it announces.
    /// </summary>
    public IEnumerator CheckForOrientationChange()
    {
        while (true)
        {
            yield return _screenChanged;
            _screenChanged.Reset();
            ScreenOrientation now = Runtime.Screen.Orientation;
            if (now == _currentRotation)
            {
                continue;
            }

            _currentRotation = now;
            yield return null;
            RaiseOnScreenOrientationChangedEvent();
        }
    }

    /// <summary>Calls every handler with the orientation last seen; handlers' errors are not caught here.</summary>
    public void RaiseOnScreenOrientationChangedEvent() => OnScreenOrientationChanged?.Invoke(_currentRotation);
}
