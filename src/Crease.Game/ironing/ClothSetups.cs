using System.Collections.Concurrent;
using Crease.Engine.Rendering;

namespace Quazel;

/// <summary>
/// The set-ups of the catalogue's cloths, made once on a worker thread while the game runs, so that no level's
/// first frame draws wrinkles, builds a grid or spaces diamonds. A cloth whose set-up is not ready yet is set up
/// in its first frame as before, with the same result.
/// </summary>
internal sealed class ClothSetups
{
    private readonly ConcurrentDictionary<Mesh, ClothSetup> _ready = new(ReferenceEqualityComparer.Instance);
    private Task? _worker;

    /// <summary>Starts making the set-ups of <paramref name="templates"/> (read-only meshes), in order, unless started already.</summary>
    public void Prepare(IReadOnlyList<Mesh> templates)
    {
        if (_worker is not null)
        {
            return;
        }

        _worker = Task.Run(() =>
        {
            foreach (Mesh template in templates)
            {
                try
                {
                    _ready.TryAdd(template, ClothSetup.Prepare(template));
                }
                catch (Exception)
                {
                    // A mesh the worker cannot set up is set up in its first frame, where a fault is reported.
                }
            }
        });
    }

    /// <summary>True once <see cref="Prepare"/> was called.</summary>
    public bool IsStarted => _worker is not null;

    /// <summary>True once the worker has finished (or failed; a cloth it missed is set up in its frame).</summary>
    public bool IsDone => _worker is { IsCompleted: true };

    /// <summary>Makes the set-up of <paramref name="template"/> now, on the calling thread.</summary>
    public void PrepareNow(Mesh template) => _ready[template] = ClothSetup.Prepare(template);

    /// <summary>The set-up of <paramref name="template"/> if it is ready, without waiting.</summary>
    public ClothSetup? Find(Mesh template) => _ready.TryGetValue(template, out ClothSetup? setup) ? setup : null;
}
