namespace Game.Core.Resources;

/// <summary>How a texture repeats outside its edges.</summary>
public enum TextureWrapMode { Repeat = 0, Clamp = 1, Mirror = 2 }

/// <summary>How a texture is sampled.</summary>
public enum FilterMode { Point = 0, Bilinear = 1, Trilinear = 2 }
