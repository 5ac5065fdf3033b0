namespace Skybout.Engine;

/// <summary>32 physics layers with names and a symmetric collision matrix (everything collides by default).</summary>
[Snapshotted]
public sealed class PhysicsLayers
{
    public const int Count = 32;
    readonly string?[] names = new string?[Count];
    readonly uint[] matrix = new uint[Count];

    public PhysicsLayers()
    {
        Array.Fill(matrix, uint.MaxValue);
        names[0] = "Default";
    }

    public void Name(int layer, string name) => names[layer] = name;

    public string? NameOf(int layer) => names[layer];

    /// <summary>The layer with that name, or -1.</summary>
    public int Find(string name)
    {
        for (int i = 0; i < Count; i++) if (names[i] == name) return i;
        return -1;
    }

    public void SetCollision(int a, int b, bool collide)
    {
        if (collide)
        {
            matrix[a] |= 1u << b;
            matrix[b] |= 1u << a;
        }
        else
        {
            matrix[a] &= ~(1u << b);
            matrix[b] &= ~(1u << a);
        }
    }

    /// <summary>The layer collides with nothing at all.</summary>
    public void Isolate(int layer)
    {
        for (int i = 0; i < Count; i++) SetCollision(layer, i, false);
    }

    public bool Collide(int a, int b) => (matrix[a] & (1u << b)) != 0;

    public uint MaskOf(string name)
    {
        int l = Find(name);
        return l < 0 ? 0 : 1u << l;
    }
}
