using System.Runtime.InteropServices;

namespace Lorvanta.Leaderboard.Rules;

/// <summary>
/// Unicode's identifier security checks (UTS #39) from the system's ICU, the library .NET itself uses for text on
/// Linux: ICU carries the confusables table, the identifier profile and the script data, kept current with the
/// system. The checker is configured once and only read afterwards, which ICU allows from any thread.
/// </summary>
internal sealed unsafe class UnicodeSecurity
{
    /// <summary>What a name failed, as ICU's check result bits.</summary>
    [Flags]
    public enum Failure
    {
        None = 0,
        MixedScripts = 16,
        RepeatedInvisibleMark = 32,
        NotAnIdentifierCharacter = 64,
        MixedNumbers = 128,
        HiddenOverlay = 256,
    }

    private const int HighlyRestrictive = 0x30000000;
    private const int BufferOverflow = 15;
    private static readonly Lazy<UnicodeSecurity> Shared = new(Load, LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly nint checker;
    private readonly Failure checks;
    private readonly delegate* unmanaged[Cdecl]<nint, char*, int, nint, int*, int> check;
    private readonly delegate* unmanaged[Cdecl]<nint, uint, char*, int, char*, int, int*, int> skeleton;
    private readonly delegate* unmanaged[Cdecl]<char*, int, char*, int, uint, int*, int> foldCase;

    private UnicodeSecurity(nint i18n, nint common, string suffix)
    {
        var open = (delegate* unmanaged[Cdecl]<int*, nint>)Export(i18n, "uspoof_open", suffix);
        var setChecks = (delegate* unmanaged[Cdecl]<nint, int, int*, void>)Export(i18n, "uspoof_setChecks", suffix);
        var setLevel = (delegate* unmanaged[Cdecl]<nint, int, void>)Export(i18n, "uspoof_setRestrictionLevel", suffix);
        var recommended = (delegate* unmanaged[Cdecl]<int*, nint>)Export(i18n, "uspoof_getRecommendedSet", suffix);
        var setAllowed = (delegate* unmanaged[Cdecl]<nint, nint, int*, void>)Export(i18n, "uspoof_setAllowedChars", suffix);
        check = (delegate* unmanaged[Cdecl]<nint, char*, int, nint, int*, int>)Export(i18n, "uspoof_check2", suffix);
        skeleton = (delegate* unmanaged[Cdecl]<nint, uint, char*, int, char*, int, int*, int>)Export(i18n, "uspoof_getSkeleton", suffix);
        foldCase = (delegate* unmanaged[Cdecl]<char*, int, char*, int, uint, int*, int>)Export(common, "u_strFoldCase", suffix);

        var status = 0;
        checker = open(&status);
        Succeeded(status, "uspoof_open");
        // The identifier profile's allowed characters (no invisible, filler, obsolete or restricted ones), one script
        // per name but for the mixes the highly restrictive level allows (Han with Hiragana and Katakana, and so on),
        // digits of one system, and no mark drawn over a letter that already holds it.
        checks = Failure.MixedScripts | Failure.RepeatedInvisibleMark | Failure.NotAnIdentifierCharacter | Failure.MixedNumbers | Failure.HiddenOverlay;
        setChecks(checker, (int)checks, &status);
        Succeeded(status, "uspoof_setChecks");
        setLevel(checker, HighlyRestrictive);
        var allowed = recommended(&status);
        Succeeded(status, "uspoof_getRecommendedSet");
        setAllowed(checker, allowed, &status);
        Succeeded(status, "uspoof_setAllowedChars");
    }

    public static UnicodeSecurity Instance => Shared.Value;

    /// <summary>The checks <paramref name="identifier"/> fails; <see cref="Failure.None"/> when it passes them all.</summary>
    public Failure Check(string identifier)
    {
        var status = 0;
        int result;
        fixed (char* text = identifier)
            result = check(checker, text, identifier.Length, 0, &status);
        Succeeded(status, "uspoof_check2");
        return (Failure)result & checks;
    }

    /// <summary>The confusable skeleton of the case-folded text (ADMIN reads as admin).</summary>
    public string FoldedSkeleton(string text) => Transform(Transform(text, FoldCase), Skeleton);

    /// <summary>The skeleton folded and mapped again: capitals that read as other letters (BiII as Bill, 0 as O) are mapped
    /// before folding takes their look away.</summary>
    public string SkeletonFolded(string text) => Transform(Transform(Transform(text, Skeleton), FoldCase), Skeleton);

    private int FoldCase(char* source, int length, char* destination, int capacity, int* status) =>
        foldCase(destination, capacity, source, length, 0, status);

    private int Skeleton(char* source, int length, char* destination, int capacity, int* status) =>
        skeleton(checker, 0, source, length, destination, capacity, status);

    private delegate int Transformation(char* source, int length, char* destination, int capacity, int* status);

    private static string Transform(string text, Transformation transformation)
    {
        var capacity = (text.Length * 4) + 16;
        while (true)
        {
            var buffer = new char[capacity];
            var status = 0;
            int length;
            fixed (char* source = text)
            fixed (char* destination = buffer)
                length = transformation(source, text.Length, destination, capacity, &status);
            if (status == BufferOverflow)
            {
                capacity = length + 1;
                continue;
            }

            Succeeded(status, "ICU");
            return new string(buffer, 0, length);
        }
    }

    private static void Succeeded(int status, string call)
    {
        if (status > 0)
            throw new InvalidOperationException($"{call} failed with ICU error {status}.");
    }

    private static nint Export(nint library, string name, string suffix) =>
        NativeLibrary.GetExport(library, name + suffix);

    /// <summary>Linux and the BSDs name ICU's libraries and symbols by version; Windows and macOS ship one unversioned ICU.</summary>
    private static UnicodeSecurity Load()
    {
        if (OperatingSystem.IsWindows() && NativeLibrary.TryLoad("icu.dll", out var windows))
            return new UnicodeSecurity(windows, windows, "");
        if (OperatingSystem.IsMacOS() && NativeLibrary.TryLoad("/usr/lib/libicucore.dylib", out var mac))
            return new UnicodeSecurity(mac, mac, "");
        for (var version = 120; version >= 50; version--)
        {
            if (NativeLibrary.TryLoad($"libicui18n.so.{version}", out var i18n) && NativeLibrary.TryLoad($"libicuuc.so.{version}", out var common))
                return new UnicodeSecurity(i18n, common, $"_{version}");
        }

        throw new InvalidOperationException("ICU (libicu) is needed to check display names; install the system's ICU package.");
    }
}
