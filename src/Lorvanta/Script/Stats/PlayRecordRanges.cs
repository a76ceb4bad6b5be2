using Lorvanta.Engine.Storage;
using static Lorvanta.Engine.Storage.PreferenceRule;

namespace Lorvanta.Script;

/// <summary>What the keys of the player's figures, the hand log and the mistake warning can hold.</summary>
internal static class PlayRecordRanges
{
    public static IEnumerable<PreferenceRule> Rules() =>
    [
        Text(PlayRecord.SessionKey, PlayFigures.IsRecord, "a record of figures"),
        Text(PlayRecord.AllTimeKey, PlayFigures.IsRecord, "a record of figures"),
        Integer(PlayRecord.ValuedKey, 0, int.MaxValue),
        Integer(PlayRecord.AdvertCoinsKey, 0, int.MaxValue),
        Integer(HandLog.CountKey, 0, int.MaxValue),
        Integer(PrefKeys.MistakeWarning, limit => CardScript.WarningLimits.Contains(limit), "one of " + string.Join(", ", CardScript.WarningLimits)),
        // A text of the log is read hand by hand, a damaged hand alone left out, so any text may stand there.
        .. Enumerable.Range(1, HandLog.Texts).Select(number => AnyText(HandLog.TextKey(number))),
    ];
}
