using Engine.Application;

namespace Engine.Rendering;

/// <summary>
/// The platform's list of quality levels and the current one. The list runs from the best looking (index 0) to the
/// cheapest; "Assets/Settings/Quality.json" ({ "levels": [ { "name": ... } ], "current": 0 }) replaces the default
/// High, Medium, Low.
/// </summary>
public sealed class QualitySettings
{
    private readonly List<QualityLevel> _levels;
    private string[] _names;

    public QualitySettings(IReadOnlyList<QualityLevel>? levels = null, int current = 0)
    {
        _levels = levels is { Count: > 0 } ? [.. levels] : Defaults();
        _names = [.. _levels.Select(l => l.name)];
        currentIndex = Math.Clamp(current, 0, _levels.Count - 1);
    }

    public IReadOnlyList<QualityLevel> levels => _levels;

    public IReadOnlyList<string> names => _names;

    public int currentIndex { get; private set; }

    public QualityLevel current => _levels[currentIndex];

    public string currentName => _levels[currentIndex].name;

    /// <summary>Raised after the level changed.</summary>
    public event Action<QualityLevel>? changed;

    public int GetQualityLevel() => currentIndex;

    /// <summary>Moves to a level (clamped to the list). Every change here is applied at once, expensive or not.</summary>
    public void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        index = Math.Clamp(index, 0, _levels.Count - 1);
        if (index == currentIndex) return;
        currentIndex = index;
        changed?.Invoke(current);
    }

    public static QualitySettings Load(ContentRoot content)
    {
        const string file = "Settings/Quality.json";
        if (!content.Exists(file)) return new QualitySettings();
        var display = content.DisplayPath(content.GetPath(file));
        var data = JsonContent.Deserialize<QualityFile>(content.ReadText(file), display);
        if (data.levels.Count == 0) throw new ContentException(display, "levels", "expected at least one quality level");
        for (int i = 0; i < data.levels.Count; i++)
            if (string.IsNullOrWhiteSpace(data.levels[i].name)) throw new ContentException(display, $"levels[{i}].name", "a quality level needs a name");
        if (data.current < 0 || data.current >= data.levels.Count) throw new ContentException(display, "current", $"expected an index from 0 to {data.levels.Count - 1}");
        return new QualitySettings(data.levels, data.current);
    }

    private static List<QualityLevel> Defaults() =>
    [
        new QualityLevel { name = "High" },
        new QualityLevel { name = "Medium", particleDensity = 0.6f },
        new QualityLevel { name = "Low", postProcessing = false, particleDensity = 0.3f },
    ];

    private sealed class QualityFile
    {
        public List<QualityLevel> levels = [];
        public int current = 0;
    }
}
