using System.Collections.Concurrent;

namespace Quorvix.Game.Workshop;

/// <summary>Links handed to this run (its command line, a later launch); the share-link listener takes them in order.</summary>
public sealed class LinkInbox
{
    readonly ConcurrentQueue<string> _links = new();

    /// <summary>Any thread.</summary>
    public void Post(string link) => _links.Enqueue(link);

    public bool TryTake(out string link) => _links.TryDequeue(out link!);
}
