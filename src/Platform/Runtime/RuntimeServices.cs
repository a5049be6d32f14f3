using Tintvale.Platform.Diagnostics;

namespace Tintvale.Platform.Runtime;

/// <summary>
/// The services a host hands to one runtime (the SDK stand-ins, the clock they keep), looked up by type. The host
/// registers them before the runtime starts; they live as long as the runtime, and those that are disposable are
/// disposed with it, last registered first.
/// </summary>
public sealed class RuntimeServices
{
    private readonly object _lock = new();
    private readonly Dictionary<Type, object> _services = [];
    private readonly List<IDisposable> _owned = [];

    /// <summary>Registers <paramref name="service"/> as the <typeparamref name="T"/> of this runtime.</summary>
    /// <exception cref="InvalidOperationException">One is already registered: a second would leave two ways to reach it.</exception>
    public void Add<T>(T service)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        lock (_lock)
        {
            if (!_services.TryAdd(typeof(T), service))
            {
                throw new InvalidOperationException($"A {typeof(T).Name} is already registered with this runtime.");
            }
            if (service is IDisposable disposable && !_owned.Contains(disposable))
            {
                _owned.Add(disposable);
            }
        }
    }

    public bool TryGet<T>(out T service)
        where T : class
    {
        lock (_lock)
        {
            if (_services.TryGetValue(typeof(T), out var found))
            {
                service = (T)found;
                return true;
            }
        }
        service = null!;
        return false;
    }

    /// <exception cref="InvalidOperationException">None is registered; the message says who should register it.</exception>
    public T Get<T>()
        where T : class =>
        TryGet<T>(out var service)
            ? service
            : throw new InvalidOperationException(
                $"No {typeof(T).Name} is registered with this runtime: the host registers it before the runtime starts " +
                "(ConfigureRuntime of the host's options).");

    internal void DisposeAll()
    {
        IDisposable[] owned;
        lock (_lock)
        {
            owned = [.. _owned];
            _owned.Clear();
            _services.Clear();
        }
        for (var i = owned.Length - 1; i >= 0; i--)
        {
            try
            {
                owned[i].Dispose();
            }
            catch (Exception e)
            {
                PlatformLog.Error($"A runtime service failed to close: {e.Message}", e);
            }
        }
    }
}
