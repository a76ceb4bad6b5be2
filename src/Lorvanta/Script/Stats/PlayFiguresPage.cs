using System.Globalization;
using Lorvanta.Analysis;
using Lorvanta.Engine;

namespace Lorvanta.Script;

/// <summary>
/// The trainer's page of the statistics screen: the session's and all time's figures side by side, the credit
/// over the last hands with the line of best play, the costliest mistakes, a reset of the session and the hand
/// log written as CSV. The best holds come from the coach's sums, built off the main thread the first time.
/// </summary>
public sealed partial class PlayFiguresPage : Component
{
    private HoldSums? sums;
    private bool sumsAsked;
    private bool worstOfAllTime;
    private bool exporting;

    /// <summary>Opens the page.</summary>
    public void OpenFigures()
    {
        sums ??= Engine.PerGame.Get<CoachSums>().IfBuilt;
        if (sums is null && !sumsAsked)
        {
            sumsAsked = true;
            RunInBackground(Engine.PerGame.Get<CoachSums>().Build, SumsReady);
        }

        figuresPanel.SetActive(true);
        Refresh();
    }

    /// <summary>Closes the page.</summary>
    public void CloseFigures() => figuresPanel.SetActive(false);

    /// <summary>Starts a new session from the next hand; all time's figures stay.</summary>
    public void ResetSession()
    {
        PlayRecord.ResetSession(PlayerPrefs);
        Refresh();
        ShowNotice("A new session starts with the next hand");
    }

    /// <summary>Shows the costliest mistakes of the session or of all time, in turn.</summary>
    public void SwitchMistakes()
    {
        worstOfAllTime = !worstOfAllTime;
        Refresh();
    }

    /// <summary>Writes the hand log as CSV into the data folder, off the main thread, and says where it went.</summary>
    public void SaveHandLog()
    {
        if (exporting)
        {
            return;
        }

        if (HandLog.Count(PlayerPrefs) == 0)
        {
            ShowNotice("No hands to save yet");
            return;
        }

        // Only the texts are taken here; reading 10,000 hands, their best holds and the file are work for off the frame.
        exporting = true;
        var log = HandLog.Take(PlayerPrefs);
        var exports = Exports;
        var shared = Engine.PerGame.Get<CoachSums>();
        RunInBackground(() => WriteLog(exports, log, shared), ExportDone);
    }

    private static string WriteLog(Engine.Storage.IExportFiles exports, (int, string[]) log, CoachSums shared)
    {
        var hands = HandLog.Read(log, 0);
        try
        {
            var path = exports.Write(HandLogCsv.FileName, HandLogCsv.Write(hands, shared.Build()));
            return string.Create(CultureInfo.InvariantCulture, $"{hands.Count} hands saved to {path}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return "The hand log could not be saved: " + ex.Message;
        }
    }

    private void ExportDone(string notice)
    {
        exporting = false;
        Log(notice);
        ShowNotice(notice);
    }

    private void SumsReady(HoldSums built)
    {
        sums = built;
        if (figuresPanel.ActiveSelf)
        {
            Refresh();
        }
    }

    private void Refresh()
    {
        if (sums is not null)
        {
            PlayRecord.ValueWaiting(PlayerPrefs, sums);
        }

        var session = PlayRecord.Session(PlayerPrefs);
        var allTime = PlayRecord.AllTime(PlayerPrefs);
        for (var row = 1; row <= FigureRows.Count; row++)
        {
            Session(row).Text = FigureRows.Text(row, session);
            AllTime(row).Text = FigureRows.Text(row, allTime);
        }

        var waiting = PlayRecord.Waiting(PlayerPrefs);
        figuresNote.Text = waiting > 0
            ? string.Create(CultureInfo.InvariantCulture, $"Working out the best holds of {waiting} hands...")
            : "A mistake: a hold worth 0.005 a coin bet or more below the best.";
        ShowPlot();
        ShowWorst(worstOfAllTime ? allTime : session);
    }

    private void ShowPlot()
    {
        var hands = HandLog.Last(PlayerPrefs, CreditPlot.Hands).Select(entry => entry.Hand).ToList();
        creditPlot.Plot = CreditPlot.Build(hands, PlayerPrefs.GetInt(PrefKeys.Kredit), PlayerPrefs.GetInt(PlayRecord.AdvertCoinsKey), sums);
        plotNote.Text = hands.Count == 0 ? "No hands played yet." : sums is null ? "Working out the line of best play..." : "";
        plotNote.SetActive(plotNote.Text.Length > 0);
    }

    private void ShowWorst(PlayFigures figures)
    {
        mistakesTitle.Text = worstOfAllTime ? "COSTLIEST MISTAKES: ALL TIME" : "COSTLIEST MISTAKES: SESSION";
        mistakesScope.Text = worstOfAllTime ? "SESSION MISTAKES" : "ALL TIME MISTAKES";
        for (var row = 1; row <= PlayFigures.WorstKept; row++)
        {
            var text = MistakeRow(row);
            text.Text = row <= figures.Worst.Count ? FigureRows.MistakeText(row, figures.Worst[row - 1]) : "";
            text.SetActive(row <= figures.Worst.Count);
        }

        mistakesNone.Text = figures.Valued == 0 ? "No hands valued yet." : "No mistakes: every hold was the best one.";
        mistakesNone.SetActive(figures.Worst.Count == 0);
    }

    private Node Session(int row) => figuresPanel.SelfAndDescendants().First(node => node.Name == FigureRows.SessionName(row));

    private Node AllTime(int row) => figuresPanel.SelfAndDescendants().First(node => node.Name == FigureRows.AllTimeName(row));

    private Node MistakeRow(int row) => row switch
    {
        1 => mistake1,
        2 => mistake2,
        3 => mistake3,
        4 => mistake4,
        _ => mistake5,
    };
}
