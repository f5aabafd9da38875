using System.Net;

namespace Engine.Tests.Services;

/// <summary>Stands in for the network where no real host may be reached: counts what would have been sent.</summary>
internal sealed class RecordingHandler : HttpMessageHandler
{
    public List<Uri> Sent { get; } = [];

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        lock (Sent)
        {
            Sent.Add(request.RequestUri!);
        }

        return Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("sent") });
    }
}
