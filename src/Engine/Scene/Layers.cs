namespace Engine;

/// <summary>Named layers (at most 32). Cameras cull and physics filters by layer masks built
/// from these names.</summary>
public static class Layers
{
    public const string Default = "Default";
    public const string UI = "UI";

    static readonly List<string> names = new() { Default, "TransparentFX", "Ignore Raycast", "Water", UI };

    /// <summary>The index of a layer name, registering it on first use.</summary>
    public static int IndexOf(string name)
    {
        int i = names.IndexOf(name);
        if (i >= 0) return i;
        if (names.Count >= 32) throw new InvalidOperationException($"No room for layer '{name}': 32 layers are in use");
        names.Add(name);
        return names.Count - 1;
    }

    public static int Mask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames) mask |= 1 << IndexOf(n);
        return mask;
    }

    public static int Bit(string name) => 1 << IndexOf(name);

    public const int Everything = -1;

    public static string NameOf(int index) => index >= 0 && index < names.Count ? names[index] : null;
}
