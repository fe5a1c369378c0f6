using Vostrel.Engine.Diagnostics;

namespace Vostrel.Stitch.Shell;

/// <summary>The root's work in every frame, and pause and resume (on the desktop: focus, minimising and closing).</summary>
public sealed partial class GLOBAL
{
    /// <summary>A return after longer than this in the background runs the data update and reloads the main scene.</summary>
    public static readonly TimeSpan ReconnectAfterPause = TimeSpan.FromMinutes(2);

    /// <summary>Seconds since the last clock tick.</summary>
    public float timer;

    /// <summary>When the app was last paused.</summary>
    public DateTimeOffset timeOut;

    /// <summary>A data update and a reload of the main scene are due at the next frame.</summary>
    public bool needReconnect;

    private bool _paused;

    /// <summary>Raised with true when the app goes to the background (and before the window closes), false when it returns.</summary>
    public event Action<bool>? Paused;

    /// <summary>This root's pause and resume, as <see cref="Paused"/>: true going to the background or closing, false on return.</summary>
    public event Action<bool>? PauseChanged;

    public bool IsPaused => _paused;

    protected override void Update()
    {
        timer += Stage.UnscaledDeltaTime;
        if (timer > 1f)
        {
            timer -= MathF.Floor(timer);
            currentTime.Value = Clock.GetUtcNow().UtcDateTime;
        }

        try
        {
            RunLog?.SaveWhenDue();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logging.AppLog.WriteToConsole("log not saved: " + e.Message, LogType.Warning);
        }

        if (needReconnect)
        {
            needReconnect = false;
            Reconnect(() => LoadLevel(MainSceneIndex));
        }
    }

    /// <summary>The app goes to the background (true) or returns (false).</summary>
    public void OnApplicationPause(bool pause)
    {
        if (pause)
        {
            _paused = true;
            try
            {
                RunLog?.Pause();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Logging.AppLog.WriteToConsole("log not saved: " + e.Message, LogType.Warning);
            }
            timeOut = Clock.GetLocalNow();
            PauseChanged?.Invoke(true);
            Paused?.Invoke(true);
            return;
        }

        _paused = false;
        PauseChanged?.Invoke(false);
        Paused?.Invoke(false);
        if (ModulesInitted && Clock.GetLocalNow() - timeOut > ReconnectAfterPause)
        {
            needReconnect = true;
        }
    }

    private void SubscribeToWindow()
    {
        Stage.FocusChanged += OnWindowStateChanged;
        Stage.MinimizedChanged += OnWindowStateChanged;
        Stage.CloseRequested += OnCloseRequested;
    }

    private void UnsubscribeFromWindow()
    {
        if (SceneObject.Stage is not { } stage)
        {
            return;
        }
        stage.FocusChanged -= OnWindowStateChanged;
        stage.MinimizedChanged -= OnWindowStateChanged;
        stage.CloseRequested -= OnCloseRequested;
    }

    private void OnWindowStateChanged(bool _)
    {
        var background = !Stage.HasFocus || Stage.IsMinimized;
        if (background != _paused)
        {
            OnApplicationPause(background);
        }
    }

    // Closing the window saves the way going to the background does, even when it is already in the background.
    private void OnCloseRequested() => OnApplicationPause(true);
}
