/// <summary>The ads data asset (Ads.json): the identifiers, test mode and the service's switches and cards.</summary>
public sealed class AdsConfig
{
    public const string File = "Ads.json";

    public string GameIdAndroid { get; set; } = "0000000";
    public string GameIdIOS { get; set; } = "0000000";
    public string InterstitialAndroid { get; set; } = "Interstitial_Android";
    public string InterstitialIOS { get; set; } = "Interstitial_iOS";
    public bool Debug { get; set; }
    /// <summary>
    /// Both waits run on unscaled time in AdsService, so pausing the game's clock does not hold
    /// them up; 0 means no wait.
    /// </summary>
    public float InitSeconds { get; set; } = 0.3f;
    public float LoadSeconds { get; set; } = 0.8f;
    public float CloseAfterSeconds { get; set; } = 3f;
    public bool FailInit { get; set; }
    /// <summary>
    /// A failed load leaves the placement unloaded, so a later show ends in NOT_READY.
    /// </summary>
    public bool FailLoads { get; set; }
    /// <summary>
    /// Tested before the loaded placement is taken, so a show refused by this switch does not use
    /// it up.
    /// </summary>
    public bool FailShows { get; set; }
#pragma warning disable CA1819 // a data asset's list
    public CardPage[] Cards { get; set; } = [Credits];
#pragma warning restore CA1819

    /// <summary>The asset the game started with (the defaults until the data files are read).</summary>
    public static AdsConfig Current { get; set; } = new();

    public static readonly CardPage Credits = new("Shifting Rooms", "A game made with its own engine.\nEvery wall, sound and voice in it is drawn or made by its code.");

    /// <summary>
    /// Starts from a fresh config and passes its values as the fallbacks. The result is only
    /// returned; the caller has to put it into use.
    /// </summary>
    public static AdsConfig Read(DataReader r)
    {
        var c = new AdsConfig();
        var ids = r.Child("identifiers");
        c.GameIdAndroid = ids.String("gameIdAndroid", c.GameIdAndroid);
        c.GameIdIOS = ids.String("gameIdIOS", c.GameIdIOS);
        c.InterstitialAndroid = ids.String("interstitialAndroid", c.InterstitialAndroid);
        c.InterstitialIOS = ids.String("interstitialIOS", c.InterstitialIOS);
        c.Debug = r.Bool("debug", false);
        // Without this section the delays and failure switches keep their defaults.
        if (r.Has("service"))
        {
            var s = r.Child("service");
            c.InitSeconds = s.Float("initSeconds", c.InitSeconds, 0, 60);
            c.LoadSeconds = s.Float("loadSeconds", c.LoadSeconds, 0, 60);
            c.CloseAfterSeconds = s.Float("closeAfterSeconds", c.CloseAfterSeconds, 0, 60);
            c.FailInit = s.Bool("failInit", false);
            c.FailLoads = s.Bool("failLoads", false);
            c.FailShows = s.Bool("failShows", false);
        }
        // The list may be empty, in which case AdsService shows Credits. Otherwise the pages take
        // turns: with 3 cards, the fourth showing is the first card again.
        c.Cards = r.Array("cards", e => new CardPage(e.String("title"), e.String("text")));
        return c;
    }
}

/// <summary>One page the card can show.</summary>
public sealed record CardPage(string Title, string Text);
