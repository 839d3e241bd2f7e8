namespace Corvaine.GameServer.Rankings;

/// <summary>The keys of one ranking column in ranking order, with the size of every subtree, so that a standing is counted in O(log n).</summary>
/// <remarks>
/// A treap: a binary search tree on the keys that is also a heap on random priorities, which keeps its expected
/// depth logarithmic whatever order the keys arrive in. The priorities come from a fixed-seed generator, so a tree
/// built from the same changes has the same shape. Not thread-safe; the server touches it on its loop only.
/// </remarks>
public sealed class RankTree
{
    private Node? _root;
    private uint _seed = 0x9E3779B9;

    /// <summary>How many keys the tree holds.</summary>
    public int Count => Size(_root);

    /// <summary>Adds a key that the tree does not hold yet.</summary>
    /// <exception cref="ArgumentException">The tree already holds the key.</exception>
    public void Add(RankKey key)
    {
        Split(_root, key, inclusive: false, out var before, out var rest);
        Split(rest, key, inclusive: true, out var same, out var after);
        if (same is not null)
        {
            _root = Merge(Merge(before, same), after);
            throw new ArgumentException("The ranking already holds this key.", nameof(key));
        }
        _root = Merge(Merge(before, new Node(key, NextPriority())), after);
    }

    /// <summary>Removes every key.</summary>
    public void Clear() => _root = null;

    /// <summary>Removes a key; false when the tree does not hold it.</summary>
    public bool Remove(RankKey key)
    {
        Split(_root, key, inclusive: false, out var before, out var rest);
        Split(rest, key, inclusive: true, out var same, out var after);
        _root = Merge(before, after);
        return same is not null;
    }

    /// <summary>How many keys have a value of at least <paramref name="value"/>: the standing of a character of that value, ties counted in full.</summary>
    public int CountAtLeast(int value)
    {
        // The keys of that value or more are the first ones of the order: count every subtree left of the way down.
        int count = 0;
        var node = _root;
        while (node is not null)
        {
            if (node.Key.Value >= value)
            {
                count += Size(node.Left) + 1;
                node = node.Right;
            }
            else
            {
                node = node.Left;
            }
        }
        return count;
    }

    /// <summary>The keys in ranking order.</summary>
    public IEnumerable<RankKey> InOrder()
    {
        var stack = new Stack<Node>();
        var node = _root;
        while (node is not null || stack.Count > 0)
        {
            while (node is not null)
            {
                stack.Push(node);
                node = node.Left;
            }
            node = stack.Pop();
            yield return node.Key;
            node = node.Right;
        }
    }

    private uint NextPriority()
    {
        // xorshift32: cheap, well spread, and the same sequence on every run.
        _seed ^= _seed << 13;
        _seed ^= _seed >> 17;
        _seed ^= _seed << 5;
        return _seed;
    }

    private static int Size(Node? node) => node?.Size ?? 0;

    // Cuts the tree into the keys before `key` (and `key` itself when inclusive) and the rest.
    private static void Split(Node? node, RankKey key, bool inclusive, out Node? left, out Node? right)
    {
        if (node is null)
        {
            left = right = null;
            return;
        }
        int order = node.Key.CompareTo(key);
        if (order < 0 || (inclusive && order == 0))
        {
            Split(node.Right, key, inclusive, out var middle, out right);
            node.Right = middle;
            left = node;
        }
        else
        {
            Split(node.Left, key, inclusive, out left, out var middle);
            node.Left = middle;
            right = node;
        }
        node.Resize();
    }

    // Joins two trees whose keys are all in order: every key of `left` before every key of `right`.
    private static Node? Merge(Node? left, Node? right)
    {
        if (left is null)
        {
            return right;
        }
        if (right is null)
        {
            return left;
        }
        if (left.Priority > right.Priority)
        {
            left.Right = Merge(left.Right, right);
            left.Resize();
            return left;
        }
        right.Left = Merge(left, right.Left);
        right.Resize();
        return right;
    }

    private sealed class Node(RankKey key, uint priority)
    {
        public RankKey Key { get; } = key;

        public uint Priority { get; } = priority;

        public int Size { get; private set; } = 1;

        public Node? Left { get; set; }

        public Node? Right { get; set; }

        public void Resize() => Size = 1 + RankTree.Size(Left) + RankTree.Size(Right);
    }
}
