namespace CargoTown.Engine.Rendering;

/// <summary>
/// How the sun's shadows are drawn. <see cref="Off"/> draws no shadow map: a soft blob lies under
/// each <see cref="BlobShadow"/> instead. <see cref="Low"/> is a smaller map filtered over four
/// texels, cheap enough for a software renderer; <see cref="High"/> a larger, softer one for a GPU.
/// </summary>
public enum ShadowQuality { Off, Low, High }
