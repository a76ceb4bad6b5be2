namespace Lorvanta.Engine;

/// <summary>Free-text progress lines; carries no levels and drives no behaviour.</summary>
public interface IDebugLog
{
    void Log(string message);
}
