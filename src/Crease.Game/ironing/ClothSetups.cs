using System.Collections.Concurrent;
using Crease.Engine.Rendering;

namespace Quazel;

/// <summary>
/// The set-ups of the cloths, made on a worker thread while the game runs, so that no level's first frame draws
/// wrinkles, builds a grid or spaces diamonds: a cloth's own set-up starts when its map is attached, a frame
/// before the map starts, and those of the cloths that can come next follow (the next authored one, the random
/// pool once the authored levels run out). A cloth whose set-up is not ready yet is set up in its first frame as
/// before, with the same result. Disposing stops the work: what is queued is dropped and what runs is waited for.
/// </summary>
internal sealed class ClothSetups : IDisposable
{
    private readonly ConcurrentDictionary<Mesh, ClothSetup> _ready = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Mesh> _queued = new(ReferenceEqualityComparer.Instance);
    private readonly Queue<Mesh> _queue = new();
    private readonly object _lock = new();
    private readonly bool _workAhead;

    // The work started (set-ups, refills), so that it can be waited for when stopped.
    private readonly List<Task> _running = [];
    private bool _working;
    private bool _stopped;

    /// <summary>Creates the set-ups; without <paramref name="workAhead"/> nothing is made ahead (every cloth is set up in its frame).</summary>
    public ClothSetups(bool workAhead = true)
    {
        _workAhead = workAhead;
    }

    /// <summary>Queues the set-ups of <paramref name="templates"/> (read-only meshes) not queued before, in order.</summary>
    public void Prepare(IEnumerable<Mesh> templates)
    {
        if (!_workAhead)
        {
            return;
        }

        lock (_lock)
        {
            if (_stopped)
            {
                return;
            }

            foreach (Mesh template in templates)
            {
                if (_queued.Add(template))
                {
                    _queue.Enqueue(template);
                }
            }

            if (!_working && !_stopped && _queue.Count > 0)
            {
                _working = true;
                Start(Work);
            }
        }
    }

    /// <summary>
    /// Keeps only the set-ups of <paramref name="templates"/> (the cloths that can still come), queueing those
    /// not made yet, and lets the others go, so that the set-ups held stay few.
    /// </summary>
    public void Keep(IReadOnlyList<Mesh> templates)
    {
        var keep = new HashSet<Mesh>(templates, ReferenceEqualityComparer.Instance);
        lock (_lock)
        {
            _queued.RemoveWhere(m => !keep.Contains(m));
        }

        foreach (Mesh ready in _ready.Keys)
        {
            if (!keep.Contains(ready))
            {
                _ready.TryRemove(ready, out _);
            }
        }

        Prepare(templates);
    }

    /// <summary>
    /// Makes, on a worker, the copy of <paramref name="setup"/>'s mesh that the cloth's next map takes, and tops
    /// <paramref name="burns"/> up to the <paramref name="vertices"/> of the largest cloth that can come next.
    /// </summary>
    public void Refill(ClothSetup setup, BurnPool burns, int vertices)
    {
        if (_workAhead)
        {
            lock (_lock)
            {
                if (!_stopped)
                {
                    Start(() =>
                    {
                        setup.MakeSpare();
                        burns.Reserve(vertices);
                    });
                }
            }
        }
    }

    /// <summary>True while work started here has not ended.</summary>
    public bool IsWorking
    {
        get
        {
            lock (_lock)
            {
                return _running.Exists(task => !task.IsCompleted);
            }
        }
    }

    /// <summary>Stops the work: nothing more is queued or started, the queue is dropped and the running work waited for.</summary>
    public void Dispose()
    {
        Task[] running;
        lock (_lock)
        {
            _stopped = true;
            _queue.Clear();
            _queued.Clear();
            running = [.. _running];
            _running.Clear();
        }

        try
        {
            Task.WaitAll(running);
        }
        catch (AggregateException)
        {
            // A refill that failed: its cloth is set up in its frame, where a fault is reported.
        }

        _ready.Clear();
    }

    /// <summary>Makes the set-up of <paramref name="template"/> now, on the calling thread.</summary>
    public void PrepareNow(Mesh template) => _ready[template] = ClothSetup.Prepare(template);

    /// <summary>The set-up of <paramref name="template"/> if it is ready, without waiting.</summary>
    public ClothSetup? Find(Mesh template) => _ready.TryGetValue(template, out ClothSetup? setup) ? setup : null;

    // Called under the lock.
    private void Start(Action work)
    {
        _running.RemoveAll(task => task.IsCompleted);
        _running.Add(Task.Run(work));
    }

    private void Work()
    {
        while (true)
        {
            Mesh template;
            lock (_lock)
            {
                if (!_queue.TryDequeue(out template!))
                {
                    _working = false;
                    return;
                }
            }

            try
            {
                ClothSetup setup = ClothSetup.Prepare(template);
                setup.MakeSpare();
                lock (_lock)
                {
                    // Let go while it was being made: not kept.
                    if (_queued.Contains(template))
                    {
                        _ready.TryAdd(template, setup);
                    }
                }
            }
            catch (Exception)
            {
                // A mesh the worker cannot set up is set up in its first frame, where a fault is reported.
            }
        }
    }
}
