/// <summary>
/// The gallery's alcoves in order. Append only: a saveable object's place in the scene record
/// follows the order in which the alcoves add them.
/// </summary>
public static class PuzzleGalleryAlcoves
{
    public static readonly (string Name, Action<GalleryAlcove> Build)[] All =
    [
        ("Lamp", GalleryOnOffAlcoves.Lamp),
        ("Cabinet", GalleryOnOffAlcoves.Cabinet),
        ("Lever", GalleryOnOffAlcoves.Lever),
        ("Framework", PuzzleGalleryFramework.Build),
        ("Lever bank", GalleryLeverBankAlcove.Build),
        // The puzzle types' alcoves last: their list grows.
        .. GalleryPuzzleTypes.Alcoves,
    ];
}
