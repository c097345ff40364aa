namespace Heartline.Engine;

/// <summary>Loads sound clips from .wav (decoded) and .ogg (length and format only) files.</summary>
internal sealed class AudioClipLoader : IAssetLoader
{
    private static readonly string[] Exts = { ".wav", ".ogg" };

    public Type AssetType => typeof(AudioClip);
    public IReadOnlyList<string> Extensions => Exts;
    public bool CanLoad(string fullPath, Type requested) => true;

    public object Load(string fullPath, string resourcePath, Type requested)
    {
        var file = resourcePath + Path.GetExtension(fullPath); // messages name the resource, not where it is installed
        var bytes = ContentFile.Read(fullPath, file, ContentFile.MaxAudioBytes);
        string name = Path.GetFileName(resourcePath);
        return Path.GetExtension(fullPath).Equals(".ogg", StringComparison.OrdinalIgnoreCase)
            ? OggReader.Read(bytes, file, name, fullPath)
            : WavReader.Read(bytes, file, name, fullPath);
    }
}
