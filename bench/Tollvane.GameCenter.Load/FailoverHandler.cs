namespace Tollvane.GameCenter.Load;

/// <summary>
/// What a load balancer does for the devices: spreads requests over the instances and sends a request whose
/// instance cannot be reached to the next one.
/// </summary>
public sealed class FailoverHandler(IReadOnlyList<Uri> instances, int first) : DelegatingHandler(new SocketsHttpHandler { MaxConnectionsPerServer = 4 })
{
    private int _current = first;

    protected override HttpResponseMessage Send(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        for (var tries = 0; ; tries++)
        {
            var target = instances[Volatile.Read(ref _current) % instances.Count];
            request.RequestUri = new Uri(target, request.RequestUri!.PathAndQuery);
            try
            {
                return base.Send(request, cancellationToken);
            }
            catch (HttpRequestException) when (tries < instances.Count)
            {
                Interlocked.Increment(ref _current);
            }
        }
    }

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
        Task.FromResult(Send(request, cancellationToken));
}
