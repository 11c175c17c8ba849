namespace Game.Core.Resources;

/// <summary>Loads bundles, atlases, textures and sound clips by relative path, shared per path by reference count.</summary>
public sealed partial class ResourceManager
{
    /// <summary>OpenGL internal formats of the compressed textures the reader knows.</summary>
    public enum ETC2_FMT
    {
        ETC2_RGB8 = 37492,
        ETC2_RGB8A1 = 37494,
        ETC2_RGBA8 = 37496,
    }

    public static void Decrypt(byte[] data, int nStartOffset, int nSizeToDecrypt, string randomKey) =>
        ScrambledFiles.Decrypt(data, nStartOffset, nSizeToDecrypt, randomKey);

    public static bool IsKTXFile(byte[] data, int offset) => ScrambledFiles.IsKTXFile(data, offset);

    public static byte[]? DecryptMemory(string strPath, byte[] enryptedMemory) => ScrambledFiles.DecryptMemory(strPath, enryptedMemory);
}
