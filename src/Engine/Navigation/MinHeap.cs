/*
 * Pairs each key with a value in two parallel arrays forming a binary tree, where no parent's key
 * exceeds its children's. Push lifts a hole from the end; Pop sinks one from the root.
 */
namespace CheckpointRush.Engine.Navigation;

/// <summary>A binary min-heap of (priority, cell) that grows as needed.</summary>
internal sealed class MinHeap(int capacity)
{
    private float[] _keys = new float[capacity];
    private int[] _values = new int[capacity];

    public int Count { get; private set; }

    /// <summary>
    /// Keeps the grown arrays, so later pushes overwrite old entries without reallocating.
    /// </summary>
    public void Clear() => Count = 0;

    public void Push(float key, int value)
    {
        if (Count == _keys.Length)
        {
            Array.Resize(ref _keys, Count * 2);
            Array.Resize(ref _values, Count * 2);
        }
        int i = Count++;
        while (i > 0)
        {
            // Parent slot: 5 and 6 both give 2.
            int p = (i - 1) >> 1;
            if (_keys[p] <= key)
                break;
            _keys[i] = _keys[p];
            _values[i] = _values[p];
            i = p;
        }
        _keys[i] = key;
        _values[i] = value;
    }

    /// <summary>
    /// Call only while Count is above zero.
    /// </summary>
    public int Pop()
    {
        int top = _values[0];
        int last = --Count;
        if (last > 0)
        {
            float key = _keys[last];
            int value = _values[last];
            int i = 0;
            while (true)
            {
                int c = 2 * i + 1;
                if (c >= last)
                    break;
                // Slot last is already vacated, so a right child there must not be compared.
                if (c + 1 < last && _keys[c + 1] < _keys[c])
                    c++;
                if (_keys[c] >= key)
                    break;
                _keys[i] = _keys[c];
                _values[i] = _values[c];
                i = c;
            }
            _keys[i] = key;
            _values[i] = value;
        }
        return top;
    }
}
