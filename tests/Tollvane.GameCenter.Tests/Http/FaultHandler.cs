using System.Net;

namespace Tollvane.GameCenter.Tests.Http;

/// <summary>Passes requests to the service, or fails them as a network would: before they arrive, or after with the answer lost.</summary>
public sealed class FaultHandler(HttpMessageHandler inner) : DelegatingHandler(inner)
{
    private int _failBefore;
    private int _loseAnswers;

    public int Requests { get; private set; }

    /// <summary>The next <paramref name="count"/> requests never reach the service.</summary>
    public void FailBefore(int count) => _failBefore = count;

    /// <summary>The next <paramref name="count"/> requests reach the service, and their answers come back as 503.</summary>
    public void LoseAnswers(int count) => _loseAnswers = count;

    protected override HttpResponseMessage Send(HttpRequestMessage request, CancellationToken cancellationToken) =>
        SendAsync(request, cancellationToken).GetAwaiter().GetResult();

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        Requests++;
        if (_failBefore > 0)
        {
            _failBefore--;
            throw new HttpRequestException("Connection refused (simulated)");
        }

        var response = await base.SendAsync(request, cancellationToken);
        if (_loseAnswers > 0)
        {
            _loseAnswers--;
            response.Dispose();
            return new HttpResponseMessage(HttpStatusCode.ServiceUnavailable);
        }

        return response;
    }
}
