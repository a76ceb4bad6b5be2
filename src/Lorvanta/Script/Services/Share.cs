using Lorvanta.Engine;
using Lorvanta.Engine.Sharing;

namespace Lorvanta.Script;

/// <summary>Shares the gamble score with a link to the game's store page through the system's share sheet.</summary>
public sealed partial class Share : Component
{
    public const string Subject = "Lorvanta";

    internal string myString = string.Empty;

    public void clickShare()
    {
        var score = PlayerPrefs.GetInt(PrefKeys.Score);
        myString = "My score gambling " + score.ToString(System.Globalization.CultureInfo.InvariantCulture) + " in Lorvanta by Kestrelwick";
        ShareText();
    }

    private void ShareText()
    {
        var sentence = myString;
        // The share sheet is handed the request once the current frame has ended.
        AfterFrame(() =>
        {
            var request = new ShareRequest
            {
                Text = sentence + "\n\n" + Engine.PerGame.Get<GameSettings>().StorePage,
                Subject = Subject,
            };
            Engine.Services.ShareSheet.Share(request);
        });
    }
}
