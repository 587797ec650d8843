namespace Tovrin.Platform;

/// <summary>A data asset read from JSON under the content root. Loading the same path twice gives the same instance.
/// Its public fields (and fields marked [Field]) are the JSON members, with their exact names; a field whose type is an
/// asset (another data asset, a template, a sprite, a clip, a text) holds that asset's content path in the JSON.</summary>
public abstract class DataAsset : EngineObject
{
    /// <summary>The content path it was loaded from (without extension), or null when made in code.</summary>
    public string? Path { get; internal set; }
}

/// <summary>A text or binary file loaded by path (.txt, .json, .csv, .bytes).</summary>
public sealed class TextAsset : EngineObject
{
    public TextAsset(byte[] bytes, string name = "")
    {
        Bytes = bytes;
        Name = name;
    }

    public byte[] Bytes { get; }

    /// <summary>The bytes as text: UTF-8, or the encoding a byte-order mark names; the mark is dropped.</summary>
    public string Text => Files.DecodeText(Bytes);
}
