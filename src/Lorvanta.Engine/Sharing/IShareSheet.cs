namespace Lorvanta.Engine.Sharing;

/// <summary>The platform's share sheet: takes a request and tells the game nothing back.</summary>
public interface IShareSheet
{
    void Share(ShareRequest request);
}
