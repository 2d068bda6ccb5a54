using System.Globalization;
using Crease.Engine;
using Crease.Engine.Hosting;

namespace Quazel.GameUtils;

/// <summary>
/// Reports the session (start, pause, restart, end), every level's start and end, and the displays and clicks
/// of rewarded videos to the game service's analytics path; the level reports also go to the analytics SDK as
/// progression events. Each report is sent once per change: repeated triggers without a change send nothing.
/// </summary>
/// <remarks>
/// The session follows the platform's <see cref="ApplicationEvents"/>: losing the focus or going to the
/// background pauses it, getting them back restarts it, quitting ends it.
/// </remarks>
public class AnalyticsManager : Component
{
    public QZManager qzManager = null!;

    private bool _sessionStart;
    private bool _gameStart;
    private bool _started;
    private IAnalyticsSdk? _sdk;
    private ApplicationEvents? _events;

    public string GetUrl(string action) => qzManager.requestManager!.GetUrl("analytics/" + action, "");

    public void OnGameStarted(int level)
    {
        if (_gameStart)
        {
            return;
        }

        _gameStart = true;
        _sdk?.AddProgressionEvent(ProgressionStatus.Start, "game");
        Send("game-start", "&level=" + level.ToString(CultureInfo.InvariantCulture));
    }

    public void OnGameFinished(bool win, int level, float score)
    {
        if (!_gameStart)
        {
            return;
        }

        _gameStart = false;
        _sdk?.AddProgressionEvent(win ? ProgressionStatus.Complete : ProgressionStatus.Fail, "game", (int)score);
        Send(
            win ? "game-win" : "game-lose",
            "&level=" + level.ToString(CultureInfo.InvariantCulture) + "&score=" + score.ToString(CultureInfo.InvariantCulture));
    }

    public void RewardedShow() => Send("ads-rewarded-show", "");

    public void RewardedClick() => Send("ads-rewarded-click", "");

    public void SendSessionStart()
    {
        if (_sessionStart)
        {
            return;
        }

        _sessionStart = true;
        Send("session-start", "");
    }

    public void SendSessionEnd()
    {
        if (!_sessionStart)
        {
            return;
        }

        _sessionStart = false;
        Send("session-end", "");
    }

    public void SendSessionPause()
    {
        if (!_sessionStart)
        {
            return;
        }

        _sessionStart = false;
        Send("session-pause", "");
    }

    public void SendSessionRestart()
    {
        if (_sessionStart)
        {
            return;
        }

        _sessionStart = true;
        Send("session-restart", "");
    }

    protected override void Awake()
    {
        _sdk = Scene.GetService<IAnalyticsSdk>();
        _sdk?.Initialize();
        _events = ApplicationEvents.Of(Scene);
        _events.PauseChanged += OnPauseChanged;
        _events.Quitting += SendSessionEnd;
    }

    protected override void Start()
    {
        _started = true;
        SendSessionStart();
    }

    protected override void OnDestroy()
    {
        if (_events is null)
        {
            return;
        }

        _events.PauseChanged -= OnPauseChanged;
        _events.Quitting -= SendSessionEnd;
    }

    // The session runs while the application is in the foreground: on the desktop, while its window is not
    // minimised. Another window taking the focus is no background: the player may still be watching, and a game
    // quit from there still ends its session.
    private void OnPauseChanged(bool paused) => FollowForeground(!paused);

    // Before the start's session-start there is no session to pause or restart.
    private void FollowForeground(bool inForeground)
    {
        if (!_started)
        {
            return;
        }

        if (inForeground)
        {
            SendSessionRestart();
        }
        else
        {
            SendSessionPause();
        }
    }

    // The extra query text comes after the logged address, as the service expects it.
    private void Send(string action, string gets)
    {
        if (qzManager.requestManager is not { } requests)
        {
            return;
        }

        requests.SendGet(GetUrl(action) + gets, null);
    }
}
