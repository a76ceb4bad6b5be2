using Lorvanta.Engine.Sharing;

namespace Lorvanta.Engine.Headless;

/// <summary>A share sheet without a system behind it: requests are kept and written to the debug log.</summary>
public sealed class HeadlessShareSheet(IDebugLog log) : IShareSheet
{
    private readonly List<ShareRequest> requests = [];

    public IReadOnlyList<ShareRequest> Requests => requests;

    public void Share(ShareRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        requests.Add(new ShareRequest { Text = request.Text, Subject = request.Subject });
        log.Log($"Share sheet: subject \"{request.Subject}\", text \"{request.Text}\"");
    }
}
