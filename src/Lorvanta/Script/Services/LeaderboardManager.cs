using Lorvanta.Engine.Backend;
using Lorvanta.Engine;

namespace Lorvanta.Script;

/// <summary>
/// The leaderboard on the table: logs the device in and submits the gamble score every time the table opens,
/// shows the top list and the list around the player, and changes the player's name.
/// </summary>
public sealed partial class LeaderboardManager : Component
{
    public const string Statistic = "PokerVaduvo";
    public const int Slots = 10000;
    public const int MaxEntries = 10;

    private static readonly Rgba RowWhite = new(255, 255, 255, 255);
    // A light red: at least 4.5:1 against both stripes of the board, where pure red reads poorly on the navy.
    private static readonly Rgba RowRed = new(255, 128, 128, 255);

    /// <summary>The backend's id of the player logged in from this screen; empty until that login succeeds.</summary>
    internal string loggedInPlayerId = string.Empty;

    // The last answers by entry order; an answer overwrites only the slots of its own entries.
    internal string[] redni = EmptySlots();
    internal string[] ime = EmptySlots();
    internal string[] rez = EmptySlots();
    internal string[] drzava = EmptySlots();

    /// <summary>How many entries the last answer stored.</summary>
    internal int n;

    /// <summary>Where the logged-in player's entry stood in the last list that held it.</summary>
    internal int ja;

    private IBackendClient Backend => Engine.Services.Backend;

    public override void Start() => Login();

    /// <summary>
    /// Logs the device in; the table is usable at once, the answer comes later. The answer and the submission it
    /// starts touch no node, so they complete even when the table has closed meanwhile: that opening's score is sent.
    /// </summary>
    public void Login() =>
        Backend.LoginWithCustomId(new LoginWithCustomIdRequest(DeviceId, CreateAccount: true, new PlayerInfoRequest(GetPlayerProfile: true)), OnSuccess, OnError);

    public void OnSuccess(LoginResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        loggedInPlayerId = result.PlayerId;
        SendLeaderboard(PlayerPrefs.GetInt(PrefKeys.Score));
    }

    /// <summary>Submits the stored total; false when the client refused it because no login of the process has succeeded.</summary>
    public bool SendLeaderboard(int score) =>
        Backend.UpdatePlayerStatistics(new UpdatePlayerStatisticsRequest([new StatisticUpdate(Statistic, score)]), OnLeaderboardUpdate, OnError);

    public void OnLeaderboardUpdate()
    {
    }

    /// <summary>The failure goes to the debug log; only a refused name is also told to the player (<see cref="OnNameRefused"/>).</summary>
    public void OnError(BackendError error)
    {
        ArgumentNullException.ThrowIfNull(error);
        Log("Error");
        Log(error.ErrorReport);
    }

    private static string[] EmptySlots() => Enumerable.Repeat(string.Empty, Slots).ToArray();

    /// <summary>An answer for a screen that has closed meanwhile finds no rows to fill and is dropped.</summary>
    private Action<T> WhileOpen<T>(Action<T> handler) => answer =>
    {
        if (Screen.IsOpen)
        {
            handler(answer);
        }
    };

    private Action WhileOpen(Action handler) => () =>
    {
        if (Screen.IsOpen)
        {
            handler();
        }
    };
}
