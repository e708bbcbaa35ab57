/*
 * Writes a small stereo clip to memory as a WAV file and checks the header fields at their byte
 * offsets, then the sample values.
 */
using System.Buffers.Binary;
using Busway.Platform.Audio;

namespace Busway.Platform.Tests.Audio;

public class WavWriterTests
{
    [Fact]
    public void A_clip_is_written_as_16_bit_pcm_with_a_correct_header_and_clipped_samples()
    {
        var clip = new AudioClip("lr", [0f, 1f, -1f, 0.5f, 2f, -0.25f], 8000, channels: 2);
        using var stream = new MemoryStream();
        WavWriter.Write(stream, clip);
        var bytes = stream.ToArray();

        // Six samples of two bytes follow the 44-byte header.
        Assert.Equal(44 + 12, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(8000, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        // Bytes per second: 8000 frames of two channels at two bytes.
        Assert.Equal(8000 * 4, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(28)));
        Assert.Equal(12, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));

        var samples = Enumerable.Range(0, 6).Select(i => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + (2 * i)))).ToArray();
        // Full scale is 32767 on both sides, so -1 gives -32767. 0.5 gives 16383.5, rounded to
        // 16384, and the out-of-range 2 is held at 32767.
        Assert.Equal(new short[] { 0, 32767, -32767, 16384, 32767, -8192 }, samples);
    }
}
