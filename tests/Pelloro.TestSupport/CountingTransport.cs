using System.IO.Pipelines;

namespace Pelloro.TestSupport;

/// <summary>
/// A connection's transport that counts the bytes the server hands to the socket. After a client hangs up the
/// server takes a reply's writes without a word until it cancels the request, so only what reaches the socket tells
/// how much really went out.
/// </summary>
internal sealed class CountingTransport(IDuplexPipe inner, Action<int> sent) : IDuplexPipe
{
    public PipeReader Input => inner.Input;

    public PipeWriter Output { get; } = new CountingWriter(inner.Output, sent);

    private sealed class CountingWriter(PipeWriter inner, Action<int> sent) : PipeWriter
    {
        public override void Advance(int bytes)
        {
            sent(bytes);
            inner.Advance(bytes);
        }

        public override Memory<byte> GetMemory(int sizeHint = 0) => inner.GetMemory(sizeHint);

        public override Span<byte> GetSpan(int sizeHint = 0) => inner.GetSpan(sizeHint);

        public override ValueTask<FlushResult> FlushAsync(CancellationToken cancellationToken = default) => inner.FlushAsync(cancellationToken);

        public override void CancelPendingFlush() => inner.CancelPendingFlush();

        public override void Complete(Exception? exception = null) => inner.Complete(exception);

        public override ValueTask CompleteAsync(Exception? exception = null) => inner.CompleteAsync(exception);
    }
}
