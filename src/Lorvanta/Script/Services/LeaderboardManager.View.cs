using Lorvanta.Engine.Backend;
using Lorvanta.Engine;

namespace Lorvanta.Script;

/// <summary>The leaderboard view: the two lists, their rows, and the name change.</summary>
public sealed partial class LeaderboardManager
{
    public const string NotLoggedIn = "The leaderboard has not answered yet: try again in a moment.";
    public const string Saving = "Saving...";
    public const string Unreachable = "The leaderboard cannot be reached: the name is not saved.";

    private static readonly ProfileView NameAndLocations = new(ShowDisplayName: true, ShowLocations: true);

    // Which list the rows show, so a saved name is fetched into the same one.
    private bool aroundShown;

    /// <summary>Opens the view, submits the score, then asks for the top list; stops after the submission when the client refuses it.</summary>
    public void GetLeaderboardUpdate()
    {
        pokerPanel.SetActive(false);
        ranglista.SetActive(true);
        if (!SendLeaderboard(PlayerPrefs.GetInt(PrefKeys.Score)))
        {
            return;
        }

        AskForTopList(NameAndLocations);
    }

    public void refreshLeaderboard() => AskForTopList(new ProfileView(ShowDisplayName: false, ShowLocations: true));

    public void GetLeaderboardAroundPlayerGet() =>
        Backend.GetLeaderboardAroundPlayer(new GetLeaderboardAroundPlayerRequest(Statistic, MaxEntries, NameAndLocations), WhileOpen<LeaderboardResult>(OnLeaderboardAroundPlayerGet), WhileOpen<BackendError>(OnError));

    /// <summary>The top list: every row white.</summary>
    public void OnLeaderboardGet(LeaderboardResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        n = 0;
        aroundShown = false;
        leaderboardPanel.SetActive(true);
        PaintRows(RowWhite);
        foreach (var entry in result.Leaderboard)
        {
            if (entry.PlayerId == loggedInPlayerId)
            {
                ja = n;
            }

            Store(entry);
            n++;
        }

        ShowRows();
    }

    /// <summary>The list around the player: the player's own row red, wherever it is.</summary>
    public void OnLeaderboardAroundPlayerGet(LeaderboardResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        n = 0;
        aroundShown = true;
        PaintRows(RowWhite);
        var found = false;
        foreach (var entry in result.Leaderboard)
        {
            Store(entry);
            n++;
            if (entry.PlayerId == loggedInPlayerId)
            {
                // Counted after the entry, so the marker is the row number, 1 for the first row.
                ja = n;
                found = true;
            }
        }

        ShowRows();
        // A list without the player (or before this screen's login answered) colours no row.
        if (found && ja is >= 1 and <= MaxEntries)
        {
            PaintRow(ja, RowRed);
        }
    }

    public void promeniIme()
    {
        nameReason.Text = string.Empty;
        nickName.SetActive(true);
    }

    public void userkraj() => nickName.SetActive(false);

    /// <summary>
    /// Sends the name exactly as typed; the backend checks it. The panel stays open until the answer, so a
    /// refusal can say why under the field; a saved name closes it.
    /// </summary>
    public void SubmitNameButton()
    {
        if (!Backend.UpdateDisplayName(new UpdateDisplayNameRequest(nameInput.Text), WhileOpen(OnDisplayNameUpdate), WhileOpen<BackendError>(OnNameRefused)))
        {
            nameReason.Text = NotLoggedIn;
            return;
        }

        nameReason.Text = Saving;
    }

    /// <summary>The name is saved: the panel closes and the list on show is fetched again, so the new name is in it.</summary>
    public void OnDisplayNameUpdate()
    {
        nickName.SetActive(false);
        nameReason.Text = string.Empty;
        if (aroundShown)
        {
            GetLeaderboardAroundPlayerGet();
        }
        else
        {
            AskForTopList(NameAndLocations);
        }
    }

    /// <summary>Logged as every failure, and told under the field: the service's reason, or that it cannot be reached.</summary>
    public void OnNameRefused(BackendError error)
    {
        OnError(error);
        nameReason.Text = error.Refusal ?? Unreachable;
    }

    public void izlaz()
    {
        ranglista.SetActive(false);
        pokerPanel.SetActive(true);
    }

    /// <summary>Does nothing, on purpose: only the poker table's exit panel ends the game.</summary>
    public void closeApp()
    {
    }

    private void AskForTopList(ProfileView view) =>
        Backend.GetLeaderboard(new GetLeaderboardRequest(Statistic, StartPosition: 0, MaxEntries, view), WhileOpen<LeaderboardResult>(OnLeaderboardGet), WhileOpen<BackendError>(OnError));

    private void Store(PlayerLeaderboardEntry entry)
    {
        if (n >= Slots)
        {
            return;
        }

        redni[n] = (entry.Position + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // A player who has not chosen a name yet is shown by the account's number, as on the web page.
        ime[n] = string.IsNullOrEmpty(entry.DisplayName) ? "Player " + entry.PlayerId : entry.DisplayName;
        rez[n] = entry.StatValue.ToString(System.Globalization.CultureInfo.InvariantCulture);
        drzava[n] = entry.Profile.Locations.Count > 0 ? entry.Profile.Locations[0].CountryCode ?? string.Empty : string.Empty;
    }

    private void ShowRows()
    {
        for (var k = 1; k <= MaxEntries; k++)
        {
            RankText(k).Text = redni[k - 1];
            NameText(k).Text = ime[k - 1];
            // A name is the player's own writing: "Bond 2007" keeps its digits as typed.
            NameText(k).KeepDigits = true;
            ScoreText(k).Text = rez[k - 1];
            Flag(k).Picture = FlagPictures.For(drzava[k - 1]);

            // A row no answer has filled shows nothing, not a badge without a player.
            Flag(k).SetActive(redni[k - 1].Length > 0);
        }
    }

    private void PaintRows(Rgba colour)
    {
        for (var k = 1; k <= MaxEntries; k++)
        {
            PaintRow(k, colour);
        }
    }

    private void PaintRow(int k, Rgba colour)
    {
        RankText(k).TextColor = colour;
        NameText(k).TextColor = colour;
        ScoreText(k).TextColor = colour;
    }
}
