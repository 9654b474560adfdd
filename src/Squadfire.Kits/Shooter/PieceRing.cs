using Squadfire.Engine;

namespace Squadfire.Kits.Shooter;

/// <summary>One piece of a pooled effect (a bullet mark, a tracer, a shell case), drawn by its own renderer.</summary>
internal abstract class PooledPiece
{
    public required MeshRenderer Renderer;
}

/// <summary>
/// A fixed set of effect pieces reused in turn: new ones are made until the set is full, then the oldest is taken
/// again, so firing makes no objects once the set is full. Pieces whose objects went with their scene are dropped.
/// </summary>
internal sealed class PieceRing<T> where T : PooledPiece
{
    private static readonly Predicate<T> Gone = static p => p.Renderer.IsDestroyed;

    public readonly List<T> Items = new();

    /// <summary>Index of the piece handed out last (-1 before the first).</summary>
    public int Next = -1;

    /// <summary>
    /// The next piece to reuse once the set holds <paramref name="capacity"/> pieces; false while there is room for a
    /// new one, which the caller makes and gives to <see cref="Add"/>.
    /// </summary>
    public bool TryReuse(int capacity, out T piece)
    {
        Items.RemoveAll(Gone);
        if (Next >= Items.Count) Next = Items.Count - 1;
        if (Items.Count < capacity)
        {
            piece = null!;
            return false;
        }
        Next = (Next + 1) % Items.Count;
        piece = Items[Next];
        return true;
    }

    public T Add(T piece)
    {
        Items.Add(piece);
        Next = Items.Count - 1;
        return piece;
    }

    /// <summary>Pieces shown now.</summary>
    public int Showing
    {
        get
        {
            int n = 0;
            foreach (var p in Items)
                if (!p.Renderer.IsDestroyed && p.Renderer.Enabled) n++;
            return n;
        }
    }

    public void Clear()
    {
        Items.Clear();
        Next = -1;
    }
}
