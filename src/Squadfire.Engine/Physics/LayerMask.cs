namespace Squadfire.Engine;

/// <summary>A set of layers (bit n = layer n) that filters ray casts, overlaps and cameras.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    /// <summary>Every layer.</summary>
    public const int Everything = -1;

    /// <summary>Every layer except "Ignore Raycast"; the default of every query.</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    /// <summary>One bit per layer.</summary>
    public int Value;

    /// <summary>A mask from its bits.</summary>
    public LayerMask(int value) => Value = value;

    public static implicit operator int(LayerMask m) => m.Value;
    public static implicit operator LayerMask(int v) => new(v);

    /// <summary>True when the mask holds <paramref name="layer"/>.</summary>
    public readonly bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    /// <summary>The mask of the named layers; unknown names are skipped.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var name in layerNames)
        {
            int layer = Layers.NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>Layer index of a layer name, or -1.</summary>
    public static int NameToLayer(string name) => Layers.NameToLayer(name);
    /// <summary>Name of a layer index, or "" when it has none.</summary>
    public static string LayerToName(int layer) => Layers.LayerToName(layer);

    public readonly bool Equals(LayerMask o) => Value == o.Value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && Equals(m);
    public override readonly int GetHashCode() => Value;
    public override readonly string ToString() => $"LayerMask(0x{Value:X8})";
}

/// <summary>The names of the 32 layers; the game may rename or add layers at start-up.</summary>
public static class Layers
{
    /// <summary>Layer of objects that set none.</summary>
    public const int Default = 0;
    /// <summary>Layer left out of the default raycast mask.</summary>
    public const int IgnoreRaycast = 2;
    /// <summary>The player's capsule and lean collider; NPC sight rays see this layer, so a friendly NPC cannot look through the player.</summary>
    public const int Player = 20;
    /// <summary>Enemy soldiers.</summary>
    public const int Enemy = 9;
    /// <summary>The held weapon.</summary>
    public const int Weapon = 10;
    /// <summary>Floors and terrain.</summary>
    public const int Ground = 11;
    /// <summary>Bodies of NPC soldiers driven by the NPC brain.</summary>
    public const int Npc = 13;

    private static readonly string[] Names = CreateDefaults();

    private static string[] CreateDefaults()
    {
        var names = new string[32];
        for (int i = 0; i < 32; i++) names[i] = "";
        names[Default] = "Default";
        names[1] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        names[Player] = "Player";
        names[Enemy] = "Enemy";
        names[Weapon] = "Weapon";
        names[Ground] = "Ground";
        names[Npc] = "NPC";
        return names;
    }

    /// <summary>The layer with that name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        lock (Names)
            for (int i = 0; i < 32; i++)
                if (Names[i] == name) return i;
        return -1;
    }

    /// <summary>The layer's name, or "" for an unnamed or out-of-range layer.</summary>
    public static string LayerToName(int layer)
    {
        if (layer is < 0 or >= 32) return "";
        lock (Names) return Names[layer];
    }

    /// <summary>Names a layer (called by the game's set-up before scenes use the name).</summary>
    public static void SetName(int layer, string name)
    {
        if (layer is < 0 or >= 32) throw new ArgumentOutOfRangeException(nameof(layer), "layers are 0 to 31");
        lock (Names) Names[layer] = name ?? "";
    }
}
