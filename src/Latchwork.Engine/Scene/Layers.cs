// Layers and tags: the 32 named layers and the tag list of the project (content/layers.json), and layer
// masks built from names.
namespace Latchwork.Engine;

public sealed class LayerTable
{
    readonly string[] names = new string[32];
    readonly List<string> tags = new() { "Untagged" };

    public LayerTable()
    {
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
    }

    /// <summary>Replaces the layer names (index = layer) and the tag list; "Untagged" is always a tag.</summary>
    public void Configure(IReadOnlyList<string> layerNames, IEnumerable<string> tagNames)
    {
        if (layerNames.Count > 32) throw new ArgumentException("at most 32 layers");
        Array.Clear(names);
        for (int i = 0; i < layerNames.Count; i++) names[i] = string.IsNullOrEmpty(layerNames[i]) ? null : layerNames[i];
        tags.Clear();
        tags.Add("Untagged");
        foreach (var t in tagNames) if (!tags.Contains(t)) tags.Add(t);
    }

    public string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] ?? "" : "";

    /// <summary>The layer with this name, or -1.</summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        return Array.IndexOf(names, name);
    }

    public bool IsTag(string tag) => tags.Contains(tag);
    public IReadOnlyList<string> Tags => tags;
    public IReadOnlyList<string> LayerNames => names;

    public void AddTag(string tag) { if (!tags.Contains(tag)) tags.Add(tag); }
}

/// <summary>A set of layers as a 32-bit mask (bit n = layer n).</summary>
public struct LayerMask
{
    public int value;

    public LayerMask(int value) { this.value = value; }

    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);

    public bool Contains(int layer) => layer is >= 0 and < 32 && (value & (1 << layer)) != 0;

    public static int NameToLayer(string name) => (EngineLoop.Current?.Layers ?? Fallback).NameToLayer(name);
    public static string LayerToName(int layer) => (EngineLoop.Current?.Layers ?? Fallback).LayerToName(layer);

    /// <summary>A mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public const int Everything = -1;
    public const int Nothing = 0;

    static readonly LayerTable Fallback = new();

    public override string ToString() => $"LayerMask(0x{value:X8})";
}
