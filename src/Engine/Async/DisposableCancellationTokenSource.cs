namespace Tintvale.Engine.Async;

/// <summary>A cancellation source that knows whether it has been disposed and can be cancelled and released in one call.</summary>
public sealed class DisposableCancellationTokenSource : IDisposable
{
    private CancellationTokenSource? _original;

    public DisposableCancellationTokenSource()
        : this(new CancellationTokenSource())
    {
    }

    public DisposableCancellationTokenSource(CancellationTokenSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _original = source;
    }

    public bool IsDisposed => _original is null;

    /// <exception cref="ObjectDisposedException">The source has been disposed.</exception>
    public CancellationToken Token => Original.Token;

    /// <summary>A new source cancelled whenever this one is (and on its own).</summary>
    /// <exception cref="ObjectDisposedException">The source has been disposed.</exception>
    public DisposableCancellationTokenSource CreateLinkedTokenSource() =>
        new(CancellationTokenSource.CreateLinkedTokenSource(Original.Token));

    public void Cancel() => _original?.Cancel();

    public void Dispose()
    {
        var original = _original;
        _original = null;
        original?.Dispose();
    }

    /// <summary>Cancels (when not yet disposed), then disposes.</summary>
    public void Release()
    {
        Cancel();
        Dispose();
    }

    private CancellationTokenSource Original =>
        _original ?? throw new ObjectDisposedException(nameof(DisposableCancellationTokenSource));
}
