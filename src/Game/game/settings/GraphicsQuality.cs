using System.Runtime.CompilerServices;
using Engine;

/// <summary>
/// The graphics quality: the data file's default (GraphicSettings.json "quality"), the player's
/// choice kept in the preference store under <see cref="PrefKey"/>, or a run's --quality. Each
/// level sets the renderer's picture scale and its costly terms (<see cref="RenderSettings"/>).
/// </summary>
public static class GraphicsQuality
{
    public enum Level { Low, Medium, High }

    public const string PrefKey = "GraphicsQuality";

    /// <summary>The names used in the data file, on the command line and in the preference store, lowest first.</summary>
    public static IReadOnlyList<string> Names { get; } = ["low", "medium", "high"];

    public static string Name(Level q) => Names[(int)q];

    public static bool TryParse(string? text, out Level q)
    {
        for (int i = 0; i < Names.Count; i++)
            if (string.Equals(text, Names[i], StringComparison.OrdinalIgnoreCase)) { q = (Level)i; return true; }
        q = Level.High;
        return false;
    }

    /// <summary>The quality in force: the one set this run, else the stored choice, else the data file's default.</summary>
    public static Level Current(EngineHost host)
    {
        if (s_current.TryGetValue(host, out var set)) return set.Value;
        if (TryParse(host.Prefs.GetString(PrefKey, ""), out var q)) return q;
        return GraphicSettings.Instance?.DefaultQuality ?? Level.High;
    }

    /// <summary>
    /// Sets the quality and applies it at once. <paramref name="remember"/> keeps it in the
    /// preference store for later runs (the settings screen); a --quality run does not.
    /// </summary>
    public static void Set(EngineHost host, Level q, bool remember = true)
    {
        s_current.AddOrUpdate(host, new StrongBox<Level>(q));
        if (remember) host.Prefs.SetString(PrefKey, Name(q));
        Apply(RenderSettings.Of(host), q);
    }

    /// <summary>Applies the quality in force (at start-up).</summary>
    public static void ApplyCurrent(EngineHost host) => Apply(RenderSettings.Of(host), Current(host));

    public static void Apply(RenderSettings r, Level q)
    {
        r.RenderScale = q switch { Level.Low => 0.5f, Level.Medium => 0.75f, _ => 1f };
        r.AirGlow = q != Level.Low;
        r.NormalDetail = q != Level.Low;
        r.Grain = q != Level.Low;
    }

    // Set this run, per engine (tests run several).
    private static readonly ConditionalWeakTable<EngineHost, StrongBox<Level>> s_current = new();
}
