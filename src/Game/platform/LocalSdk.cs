using System;
using System.Globalization;
using System.IO;
using System.Text;
using Brickhold.Engine;
using Brickhold.Game.Feedback;

namespace Brickhold.Game;

/// <summary>
/// The publishing SDK of the desktop build. It never touches the network: it starts after a short
/// delay of game time (as a real SDK would, so the loading scene is exercised), appends level
/// reports as JSON lines to a file in the data directory, and offers an "interstitial" at most once
/// every few minutes of game time, which the game draws itself as a short, skippable card.
/// </summary>
public sealed class LocalSdk : IPublishingSdk
{
    public const string EventsFileName = "sdk-events.jsonl";
    /// <summary>Game seconds from Start until the SDK reports itself initialised.</summary>
    public const double InitDelay = 0.5;
    /// <summary>Shortest game time between two adverts, also counted from the start.</summary>
    public const double InterstitialInterval = 180;
    /// <summary>How long the card stays up unless skipped.</summary>
    public const double CardSeconds = 3;
    /// <summary>Size at which the events file is rotated (the older part kept as "sdk-events.jsonl.1").</summary>
    public long MaxEventsBytes = 4 << 20;

    readonly string eventsFile;
    readonly bool adsEnabled;
    readonly Func<double> clock;

    bool started;
    double startedAt;
    double lastAdvertAt;
    bool cardOpen;
    double cardUntil;
    Action onCardClosed;
    string eventsProblem;

    /// <param name="dataDirectory">where the events file goes; null keeps no file</param>
    /// <param name="adsEnabled">true only with --ads: otherwise no interstitial is ever available</param>
    /// <param name="clock">seconds; when omitted, the running game's real (unscaled) time, which keeps
    /// going while the card holds game time still</param>
    public LocalSdk(string dataDirectory, bool adsEnabled = true, Func<double> clock = null)
    {
        eventsFile = string.IsNullOrEmpty(dataDirectory) ? null : Path.Combine(dataDirectory, EventsFileName);
        this.adsEnabled = adsEnabled;
        this.clock = clock ?? RealTime;
    }

    static double RealTime() => Runtime.Current?.Clock.RealTime ?? 0;

    /// <summary>The configuration the SDK was started with, or null before Start.</summary>
    public SdkConfiguration Configuration { get; private set; }

    public string EventsFile => eventsFile;

    /// <summary>Whether the card is offered at all (--ads); off, no interstitial is ever available.</summary>
    public bool AdsEnabled => adsEnabled;

    /// <summary>Raised when an interstitial card should appear.</summary>
    public event Action InterstitialShown;

    public void Start(SdkConfiguration configuration)
    {
        if (started) return;
        Configuration = configuration ?? new SdkConfiguration();
        started = true;
        startedAt = clock();
        lastAdvertAt = startedAt;
    }

    public bool IsInitialized => started && clock() - startedAt >= InitDelay;

    public void TrackLevelStarted(int level) => Append("level_started", level, 0, null);

    /// <summary>A report that does not say how the level ended counts as a win (a level completed).</summary>
    public void TrackLevelCompleted(int level, int score) => Append("level_completed", level, score, true);

    public void TrackLevelCompleted(int level, int score, bool won) => Append("level_completed", level, score, won);

    public bool IsInterstitialAvailable(string placement, bool showCountdown = false) =>
        adsEnabled && IsInitialized && !InterstitialOpen && clock() - lastAdvertAt >= InterstitialInterval;

    public void ShowInterstitial(string placement, Action onClosed = null, bool showCountdown = false)
    {
        if (!IsInterstitialAvailable(placement, showCountdown)) return;
        double now = clock();
        lastAdvertAt = now;
        cardOpen = true;
        cardUntil = now + CardSeconds;
        onCardClosed = onClosed;
        InterstitialShown?.Invoke();
    }

    /// <summary>Whether the card is up. Reading it closes a card whose time is over.</summary>
    public bool InterstitialOpen
    {
        get
        {
            if (cardOpen && clock() >= cardUntil) CloseCard();
            return cardOpen;
        }
    }

    /// <summary>The card's skip control.</summary>
    public void SkipInterstitial()
    {
        if (cardOpen) CloseCard();
    }

    void CloseCard()
    {
        cardOpen = false;
        var closed = onCardClosed;
        onCardClosed = null;
        closed?.Invoke();
    }

    void Append(string name, int level, int score, bool? won)
    {
        if (eventsFile == null) return;
        var sb = new StringBuilder(128);
        sb.Append("{\"event\":\"").Append(name)
          .Append("\",\"level\":").Append(level.ToString(CultureInfo.InvariantCulture))
          .Append(",\"score\":").Append(score.ToString(CultureInfo.InvariantCulture))
          .Append(won == null ? "" : won.Value ? ",\"won\":true" : ",\"won\":false")
          .Append(",\"timestamp\":\"").Append(DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture))
          .Append("\",\"game_time\":").Append(clock().ToString("0.###", CultureInfo.InvariantCulture))
          .Append("}\n");
        var problem = AppendEvent(Encoding.UTF8.GetBytes(sb.ToString()));
        // Analytics are best effort: a full disk or an odd file must not stop the game. Said once
        // until a line is written again.
        if (problem != null && problem != eventsProblem) Log.Warn($"sdk events file {eventsFile} unavailable: {problem}; level reports are not recorded");
        eventsProblem = problem;
    }

    // Null once the line is at the end of the events file, else why not. Only a regular file is
    // written: a named pipe would hold the game up, a device takes lines nowhere.
    string AppendEvent(byte[] line)
    {
        try
        {
            var kind = FileProbe.Kind(eventsFile, out long size, out var what);
            if (kind == FileKind.Other) return "it is " + what + ", not a regular file";
            if (kind == FileKind.Directory) return "it is a directory";
            Directory.CreateDirectory(Path.GetDirectoryName(eventsFile));
            if (kind == FileKind.Regular && size + line.Length > MaxEventsBytes) File.Move(eventsFile, eventsFile + ".1", overwrite: true);
            using var fs = AppendFile.Open(eventsFile);
            fs.Write(line, 0, line.Length);
            return null;
        }
        catch (Exception ex) when (ex is IOException || ex is UnauthorizedAccessException)
        {
            return ex is UnauthorizedAccessException ? "permission denied" : ex.Message;
        }
    }
}
