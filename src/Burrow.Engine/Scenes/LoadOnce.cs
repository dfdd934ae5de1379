namespace Burrow.Engine;

/// <summary>
/// One load of a key at a time across threads: a caller asking for a key that another thread is loading waits for
/// that load and shares its result, rather than doing the same work again beside it. A scene's read-ahead and its
/// build meet this way: the build goes on while the read-ahead works, and joins a piece that is still under way.
/// </summary>
internal sealed class LoadOnce<TKey> where TKey : notnull
{
    private readonly Dictionary<TKey, Task> _running;

    public LoadOnce(IEqualityComparer<TKey>? comparer = null) => _running = new Dictionary<TKey, Task>(comparer);

    /// <summary>
    /// <paramref name="load"/>'s result for <paramref name="key"/>, or that of the load of the key under way. The load
    /// looks in its cache first: one that finished just before this call left its result there.
    /// </summary>
    public T Run<T>(TKey key, Func<T> load)
    {
        TaskCompletionSource<T>? mine = null;
        Task? running;
        lock (_running)
        {
            if (!_running.TryGetValue(key, out running))
            {
                mine = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
                _running[key] = mine.Task;
            }
        }
        if (mine is null) return ((Task<T>)running!).GetAwaiter().GetResult();
        try
        {
            var result = load();
            mine.SetResult(result);
            return result;
        }
        catch (Exception ex)
        {
            mine.SetException(ex);
            // Seen here, whether or not anyone was waiting for it.
            _ = mine.Task.Exception;
            throw;
        }
        finally
        {
            lock (_running) _running.Remove(key);
        }
    }
}
