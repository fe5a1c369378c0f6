/*
 * Runs the stitching game on one picture with an offline account. Start opens a session over the
 * work files, and Build connects the controller, the analysis and the screen to it. Play then
 * begins at once when the session already holds pattern data, or from the Analysed callback once
 * the picture has become a pattern. From there drawn cells go from the controller into the
 * session, which is saved on window close, on focus loss, when a save falls due after an update,
 * and when the player leaves an uncompleted pattern.
 */
using System.Numerics;
using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Core.Account;
using Vostrel.Stitch.Core.Analysis;
using Vostrel.Stitch.Core.Audio;
using Vostrel.Stitch.Core.Logging;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Core.Stitching;
using Vostrel.Stitch.Core.WorkFiles;
using Vostrel.Stitch.Screen;
using Vostrel.Stitch.Sharing;
using Vostrel.Stitch.Core.Config;
using Vostrel.Stitch.Account;

namespace Vostrel.Stitch.Sandbox;

/// <summary>
/// Opens the stitching screen on one picture, before the lobby exists: analyses the picture (or
/// resumes the stored pattern), plays it and keeps the progress in the work files.
/// </summary>
public sealed class StitchSandbox
{
    private readonly Stage _stage;
    private readonly IAppLog _log;
    private Text? _status;
    /// <summary>
    /// Null when the picture could not be read; Build then stops before any play.
    /// </summary>
    private PatternPicture? _preview;

    private StitchSandbox(Stage stage, SandboxSession session, IAppLog log)
    {
        _stage = stage;
        Session = session;
        _log = log;
    }

    public SandboxSession Session { get; }

    /// <summary>
    /// Null only until Build has run; Start returns the sandbox after that, so callers find it set.
    /// </summary>
    public StitchController Controller { get; private set; } = null!;

    public StitchScreen Screen { get; private set; } = null!;

    public PatternTexture Analysis { get; private set; } = null!;

    /// <summary>The game is playable: the records are in and the initial count has finished.</summary>
    public bool IsReady => Controller.taskCompleted && Session.Data is not null;

    /// <summary>What the player is told when the picture cannot be used, or none.</summary>
    public string? Failure { get; private set; }

    /// <summary>The player left the screen or closed the completion window.</summary>
    public event Action? Finished;

    /// <summary>Builds the screen on the stage and starts the game (after an analysis when nothing is stored).</summary>
    public static StitchSandbox Start(Stage stage, SandboxOptions options, WorkFileStore store, IAppLog? log = null, string? assetsFolder = null, IBoardModes? modes = null, ShareServices? share = null)
    {
        ArgumentNullException.ThrowIfNull(stage);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(store);
        log ??= NullAppLog.Instance;
        // Stored stitches that could not be read start the pattern again; the player is told once the screen is up.
        var stitchesLost = false;
        // Combined with "or", so a later file that costs no stitches cannot clear a loss already
        // noted.
        void Noted(string folder, string name) => stitchesLost |= Library.ProgressSetAside.LosesStitches(name);
        store.FileSetAside += Noted;
        SandboxSession session;
        try
        {
            session = new SandboxSession(store, options);
        }
        finally
        {
            // The store belongs to the caller, so the handler comes off even when opening the
            // session throws; otherwise the store would keep calling it.
            store.FileSetAside -= Noted;
        }
        var sandbox = new StitchSandbox(stage, session, log);
        sandbox.Build(assetsFolder, modes ?? new BoardModes(), share);
        if (stitchesLost)
        {
            // Started after Build because it needs the screen's info field; readiness is passed as
            // a function since an analysis may still be running.
            stage.Tasks.Start(Library.ProgressSetAside.Tell(sandbox.Screen.InfoField, () => sandbox.IsReady), sandbox);
        }
        return sandbox;
    }

    /// <summary>
    /// Attaches the session and screen handlers before Play can run, so no drawn cell or completion
    /// is missed. When it stops at a failure, the screen stays up with the message on it.
    /// </summary>
    private void Build(string? assetsFolder, IBoardModes modes, ShareServices? share)
    {
        var art = ScreenArt.Load(assetsFolder);
        _stage.Audio.RegisterFolder(Path.Combine(art.Folder, "sounds"));
        _stage.ClearColor = new Color32(243, 238, 230, 255);
        var account = new OfflineAccount();
        var general = new GeneralConfig();
        var sounds = new StageSounds(_stage);
        Controller = new StitchController(_stage.Tasks, _log, sounds, new AccountScriptData(account))
        {
            MenuController = new SessionLibrary(Session),
            BombBosterSize = general.BombSize,
        };

        var pictures = new SandboxPictureSource(Session.Options, Session.Meta.PatternId, _log);
        _preview = pictures.Preview;
        Analysis = new PatternTexture(pictures, Session, Session, _stage.Tasks, _log, _log);
        // The preview lookup ignores the meta it is given, because there is just one picture to
        // show.
        Screen = StitchScreen.Build(_stage.Root, Controller, art, modes, account, meta => _preview, _log, () => general, sounds: sounds, share: share);

        Controller.OnCellDrawn += Session.Record;
        Controller.OnGameComplete += Completed;
        Screen.View.LeavesOnBackKey = true;
        Screen.View.OnExitEvent += Leave;
        Screen.Congratulations!.onClose += Leave;
        _stage.CloseRequested += Session.Save;
        _stage.AfterUpdate += _ => Session.SaveIfDue();
        _stage.FocusChanged += focus =>
        {
            if (!focus)
            {
                Session.Save();
            }
        };

        _status = Status(Screen.Root);
        // Checked before the stored data, so an unreadable picture stops the game even when a
        // pattern is already stored.
        if (_preview is null)
        {
            Fail("The picture could not be read. Choose a PNG or JPEG file.");
            return;
        }

        if (Session.Data is { } data)
        {
            Play(data);
            return;
        }

        _status.Content = "Turning the picture into a pattern\u2026";
        Analysis.CreatePatternData(Session.Meta, Analysed, _preview.Current, false);
    }

    /// <summary>
    /// Receives the analysis result, where null means failure. The data enters the session before
    /// Play, which relies on Session.Progress being there. A palette of 24 entries, for example,
    /// sets ColorsAmount to 24.
    /// </summary>
    private void Analysed(PatternData? data)
    {
        if (data is null)
        {
            Fail("The picture could not be turned into a pattern.");
            return;
        }

        Session.Meta.ColorsAmount = data.Palette.Length;
        Session.SetData(data);
        Play(data);
    }

    private void Play(PatternData data)
    {
        _status?.SceneObject.SetActive(false);
        Controller.SetData(Session.Meta, data, Session.Progress!);
    }

    private void Completed()
    {
        // The session is completed first, since the window is then filled from the session's own
        // records.
        Session.Complete();
        Screen.Zoom.SetGuard(true);
        Screen.Congratulations!.ShowWindow(Session.Meta, Session.Data!, Session.History!);
    }

    private void Leave()
    {
        // A completed pattern skips this save, as Completed has already passed it to
        // Session.Complete. Both the screen's exit and the closing of the completion window arrive
        // here.
        if (Session.Meta.PatternState != PatternStates.Completed)
        {
            Session.Save();
        }

        Finished?.Invoke();
    }

    /// <summary>
    /// Keeps the message for the caller, logs it and shows it in place of the status text.
    /// </summary>
    private void Fail(string message)
    {
        Failure = message;
        _log.Log(message, LogType.Error);
        if (_status is not null)
        {
            _status.Content = message;
            _status.SceneObject.SetActive(true);
        }
    }

    private static Text Status(SceneObject root)
    {
        var obj = root.AddChild("Status");
        obj.Rect.Place(new Vector2(0.5f), new Vector2(1000, 200), Vector2.Zero, new Vector2(0.5f));
        var text = obj.AddComponent<Text>();
        text.FontSize = 48;
        text.Color = new Color32(60, 52, 48, 255);
        // The text lies over the screen and must not take pointer presses meant for what is
        // beneath it.
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// Plays a sound under its enum member's name, so the names registered from the sounds folder
    /// have to match the members; None stays silent.
    /// </summary>
    private sealed class StageSounds(Stage stage) : IFxPlayer
    {
        public void PlayFx(SoundsTypes sound)
        {
            if (sound != SoundsTypes.None)
            {
                stage.Audio.Play(sound.ToString());
            }
        }
    }

    private sealed class AccountScriptData(IStitchAccount account) : IPlayerScriptDataSource
    {
        public PlayerScriptData? ScriptData => account.ScriptData;
    }

    private sealed class SessionLibrary(SandboxSession session) : IStitchLibrary
    {
        public int CurrentPatternId => session.CurrentPatternId;
    }

    /// <summary>The sandbox's one picture, decoded once, served under the pattern's id.</summary>
    private sealed class SandboxPictureSource : IPatternPictureSource
    {
        private readonly string _code;

        public SandboxPictureSource(SandboxOptions options, int patternId, IAppLog log)
        {
            // Written culture-independently because GetImage compares it as exact text: id 42
            // answers to "42" but not to "042".
            _code = patternId.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Only a bad format, a read error or denied access count as an unusable picture and
            // leave Preview null; other exceptions reach the caller of Start.
            try
            {
                var picture = Picture.Load(options.Picture);
                Preview = new PatternPicture(picture.Width, picture.Height);
                Preview.SetPicture(picture);
            }
            catch (Exception e) when (e is PictureFormatException or IOException or UnauthorizedAccessException)
            {
                log.Log($"sandbox picture: {e.Message}", LogType.Error);
            }
        }

        public PatternPicture? Preview { get; }

        /// <summary>
        /// The preferred size is ignored; the picture is served at the size it was decoded.
        /// </summary>
        public PatternPicture? GetImage(string imageShortCode, int preferWidth, int preferHeight) =>
            imageShortCode == _code ? Preview : null;
    }
}
