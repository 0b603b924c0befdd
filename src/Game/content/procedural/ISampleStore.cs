/// <summary>Somewhere generated sample data can be kept between runs, so it is made once rather than at every start.</summary>
public interface ISampleStore
{
    /// <summary>The samples kept under <paramref name="key"/>, or <paramref name="make"/>'s result (then kept).</summary>
    float[] GetOrMake(string key, Func<float[]> make);
}
