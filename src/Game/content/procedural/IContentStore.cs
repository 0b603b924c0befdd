/// <summary>Somewhere generated content (samples, painted texels) can be kept between runs, so it is made once rather than at every start.</summary>
public interface IContentStore
{
    /// <summary>The array kept under <paramref name="key"/>, or <paramref name="make"/>'s result (then kept).</summary>
    T[] GetOrMake<T>(string key, Func<T[]> make) where T : unmanaged;
}
