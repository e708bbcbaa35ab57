namespace Busway.Platform.Rendering;

/// <summary>
/// How one surface texture is made: a <paramref name="Size"/>-pixel square that <paramref name="Paint"/> fills with
/// RGBA bytes, rows from the top, laid on surfaces at <paramref name="MetresPerRepeat"/> metres a repeat. A
/// <paramref name="Smooth"/> texture is filtered bilinearly, for pictures seen magnified (the sky's clouds).
/// </summary>
public sealed record TextureRecipe(string Name, int Size, float MetresPerRepeat, bool Smooth, Action<byte[]> Paint)
{
    /// <summary>Paints the texture: <see cref="Size"/> × <see cref="Size"/> pixels of 4 bytes; safe on any thread when <see cref="Paint"/> is.</summary>
    public byte[] Render()
    {
        var pixels = new byte[Size * Size * 4];
        Paint(pixels);
        return pixels;
    }
}
