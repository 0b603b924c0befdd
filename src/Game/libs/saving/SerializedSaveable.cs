namespace Tovrik.Saving;

/// <summary>A value that encodes itself into a blob for the key-to-bytes store and decodes one back.</summary>
public interface SerializedSaveable<T>
{
    byte[] Serialize();
    T Deserialize(byte[] data);
}
