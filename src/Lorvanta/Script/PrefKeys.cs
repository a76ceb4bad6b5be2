using Lorvanta.Engine.Storage;

namespace Lorvanta.Script;

/// <summary>The names of the stored preferences, spelled exactly as the store keeps them.</summary>
public static class PrefKeys
{
    public const string Kredit = "Kredit";
    public const string Ulogpocetni = "Ulogpocetni";
    public const string Ulog = "Ulog";
    public const string Dobitnistring = "Dobitnistring";
    public const string Par = "Par";
    public const string DvaPara = "DvaPara";
    public const string Triling = "Triling";
    public const string Street = "Street";
    public const string Flush = "Flush";
    public const string FullHouse = "FullHouse";
    public const string Poker = "Poker";
    public const string StreetFlush = "StreetFlush";
    public const string FlushRoyal = "FlushRoyal";
    public const string Five = "Five";
    public const string Score = "Score";
    public const string Reklama = "Reklama";
    public const string Sound = "Sound";
    public const string HoldOn = "HoldOn";

    /// <summary>The coach: 1 shows the best hold after the deal and what the player's holds gave up after the draw.</summary>
    public const string Coach = "Coach";
    public const string Background = "Background";

    /// <summary>The mistake warning: 0 (the default) off, else the return per coin bet, in hundredths, a hold may give up unwarned.</summary>
    public const string MistakeWarning = "MistakeWarning";

    /// <summary>The four-colour deck: 1 shows diamonds blue and clubs green, 0 (the default) the usual red and black.</summary>
    public const string FourColours = "FourColours";
    public const string AdsRemove = "AdsRemove";
    public const string PromoCoins = "PromoCoins";
    public const string PromoNagradni = "PromoNagradni";
    public const string Deljenje = "Deljenje";
    public const string Zadrzi = "Zadrzi";
    public const string Zadrzi_1 = "Zadrzi_1";
    public const string Nemapogodka = "Nemapogodka";
    public const string Zadnji10 = "Zadnji10";
    public const string Pravila = "Pravila";
    public const string Promo = "Promo";
    public const string brojacPromo = "brojacPromo";
    public const string platioHelp = "platioHelp";
    public const string iskoristioHelp = "iskoristioHelp";

    /// <summary>The hand between its draw and its settlement, as the recall will keep it (see CardScript.HandRecall).</summary>
    public const string RecallDrawing = "RecallDrawing";

    // Read and written at every hand and guess: the names are spelled once, not at each use.
    private static readonly string[] RecallKeys = NumberedKeys.Spell("Recall", HandRecall.Slots);
    private static readonly string[] IstorijaKeys = NumberedKeys.Spell("istorija", InPlayKeys.RunLength);

    /// <summary>Every known key with its type and the values the rules can store in it.</summary>
    public static PreferenceSchema Schema => StoredRanges.Schema;

    /// <summary>Recall slots: Recall1 is the last hand played, Recall10 the oldest kept; each a text (see HandRecord).</summary>
    public static string Recall(int slot) => NumberedKeys.Of(RecallKeys, "Recall", slot);

    /// <summary>Card history slots: istorija1 is the oldest guessed card, istorija10 the newest.</summary>
    public static string Istorija(int slot) => NumberedKeys.Of(IstorijaKeys, "istorija", slot);
}
