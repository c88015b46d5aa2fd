/*
 * Holds the bus tree as parallel arrays sharing one index; after a change to volume, ComputeGains
 * must run to refresh gain, as the mixer does for each block.
 */
using Engine.Audio.Project;

namespace Engine.Audio.Mixing;

/// <summary>The buses by index, parents before children, with their volumes and the gains that result down the tree.</summary>
internal sealed class BusTable
{
    public BusTable(IReadOnlyList<BusDefinition> definitions)
    {
        // parents first, so one pass computes every gain
        var ordered = definitions.OrderBy(b => b.path == AudioProject.MasterBusPath ? 0 : b.path.Count(c => c == '/')).ToArray();
        paths = ordered.Select(b => b.path).ToArray();
        volume = ordered.Select(b => b.volume).ToArray();
        // A bus without a parent gets -1; First throws if no definition has the parent's path.
        parent = ordered.Select(b => b.parent is null ? -1 : Array.IndexOf(ordered, ordered.First(o => o.path == b.parent))).ToArray();
        gain = new float[ordered.Length];
        for (int i = 0; i < paths.Length; i++) _index[paths[i]] = i;
        ComputeGains();
    }

    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);
    public readonly string[] paths;
    public readonly float[] volume;
    public readonly int[] parent;
    public readonly float[] gain;

    public int IndexOf(string path) => _index.TryGetValue(path, out int index) ? index : -1;

    public void ComputeGains()
    {
        // Uses the parent's gain from this same pass, so parents need lower indices: a root at 0.5
        // and its child at 0.8 give the child 0.4.
        for (int i = 0; i < volume.Length; i++)
            gain[i] = parent[i] < 0 ? volume[i] : volume[i] * gain[parent[i]];
    }

    /// <summary>
    /// A bus counts as under itself; -1, which IndexOf returns for an unknown path, gives false.
    /// </summary>
    public bool IsUnder(int bus, int ancestor)
    {
        for (int b = bus; b >= 0; b = parent[b])
            if (b == ancestor) return true;
        return false;
    }
}
