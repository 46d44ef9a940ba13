/*
 * Checks that loading an AudioClip works out its length from the sound file's own bytes or takes
 * it from a JSON side file, and that unusable files are refused with a message naming them. Wav
 * and Ogg build small files in memory, WriteBytes puts them in a temporary content folder, and a
 * runtime created over that folder loads them through its asset store. Each test writes its files
 * before it creates the runtime, and the runtime is disposed before Dispose removes the folder.
 */
using System.Buffers.Binary;
using System.Text;
using Engine.Audio;
using Engine.Data;
using Engine.Tests.Data;

namespace Engine.Tests.Audio;

public sealed class AudioClipLoaderTests : IDisposable
{
    private readonly ContentFixture _content = new();

    public void Dispose() => _content.Dispose();

    private void WriteBytes(string path, byte[] bytes)
    {
        var full = Path.Combine(_content.Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    /// <summary>
    /// A 16-bit mono WAV with a "LIST" chunk of <paramref name="list"/> bytes before its data, as editors
    /// write them; <paramref name="dataSize"/> is what the data chunk says of its size (unset: uint.MaxValue).
    /// </summary>
    private static byte[] Wav(int sampleRate, int samples, int list = 3, uint? dataSize = null)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The RIFF size stays 0, so the lengths the tests expect cannot come from it, only from
        // the chunks that follow.
        w.Write(Encoding.ASCII.GetBytes("RIFF")); w.Write(0); w.Write(Encoding.ASCII.GetBytes("WAVE"));
        w.Write(Encoding.ASCII.GetBytes("fmt ")); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(sampleRate); w.Write(sampleRate * 2); w.Write((short)2); w.Write((short)16);
        // An odd-sized chunk is followed by one pad byte that its size does not count. The default
        // of 3 therefore takes 4 bytes, and a reader that skipped only 3 would miss the data
        // chunk.
        w.Write(Encoding.ASCII.GetBytes("LIST")); w.Write(list); w.Write(new byte[list + (list & 1)]);
        w.Write(Encoding.ASCII.GetBytes("data")); w.Write(dataSize ?? (uint)(samples * 2)); w.Write(new byte[samples * 2]);
        return ms.ToArray();
    }

    /// <summary>
    /// Two Ogg pages: the codec's identification header (Vorbis, or Opus) and a last page with the stream's
    /// final granule position, with <paramref name="filler"/> bytes of sound between them and <paramref name="after"/> after the last page.
    /// </summary>
    private static byte[] Ogg(int sampleRate, long lastGranule, int filler = 0, byte[]? after = null, bool opus = false)
    {
        static byte[] Page(long granule, byte[] packet)
        {
            // A page here is a 27-byte header, a segment table of one entry and the packet. One
            // entry can close a packet of at most 254 bytes; those built below have 30, 19 or 10.
            var page = new byte[27 + 1 + packet.Length];
            Encoding.ASCII.GetBytes("OggS").CopyTo(page, 0);
            BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
            page[26] = 1;
            page[27] = (byte)packet.Length;
            packet.CopyTo(page, 28);
            return page;
        }
        var id = new byte[30];
        id[0] = 1;
        Encoding.ASCII.GetBytes("vorbis").CopyTo(id, 1);
        id[11] = 2;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), sampleRate);
        if (opus)
        {
            id = new byte[19];
            Encoding.ASCII.GetBytes("OpusHead").CopyTo(id, 0);
            id[8] = 1;
            id[9] = 2;
        }
        return [.. Page(0, id), .. new byte[filler], .. Page(lastGranule, new byte[10]), .. after ?? []];
    }

    /// <summary>
    /// Length is the last granule position over the sample rate: 48000 * 200 / 48000 = 200 seconds.
    /// For the tail, [58..] cuts off each stream's identification page (28 + 30 bytes), leaving 300
    /// filler bytes and a 38-byte page; 400 of these put 135,200 bytes after the page that holds
    /// the real position.
    /// </summary>
    [Fact]
    public void A_long_ogg_is_measured_from_its_last_page_and_past_a_tail_of_pages_without_a_position()
    {
        // More sound than the first and last pages' reach, then a stretch of pages with no position yet (-1).
        var unfinished = Enumerable.Range(0, 400).SelectMany(_ => Ogg(44100, -1, filler: 300)[58..]).ToArray();
        WriteBytes("music/long.ogg", Ogg(48000, 48000 * 200, filler: 500_000));
        WriteBytes("music/tail.ogg", Ogg(48000, 48000 * 30, filler: 200_000, after: unfinished));
        using var runtime = _content.CreateRuntime();

        Assert.Equal(200f, runtime.Assets.Get<AudioClip>("music/long.ogg").Length, 3);
        Assert.Equal(30f, runtime.Assets.Get<AudioClip>("music/tail.ogg").Length, 3);
    }

    [Fact]
    public void Lengths_come_from_the_wav_header_the_ogg_stream_or_a_side_file()
    {
        WriteBytes("sounds/jump.wav", Wav(22050, 11025));
        // Its data past a long chunk, beyond the first bytes read; and one streamed, its data's size unset.
        WriteBytes("sounds/tagged.wav", Wav(22050, 22050, list: 5001));
        // 5512 samples at 22050 Hz last 0.24998 seconds, which is 0.25 at the four decimals
        // compared. With the size unset, only the bytes present can give that.
        WriteBytes("sounds/streamed.wav", Wav(22050, 5512, dataSize: uint.MaxValue));
        WriteBytes("music/theme.ogg", Ogg(44100, 44100 * 90));
        // The stream itself would give 1/44100 of a second, so the 12.5 expected below can only
        // come from the side file.
        WriteBytes("music/odd.ogg", Ogg(44100, 1));
        _content.Write("music/odd.ogg.json", """{ "length": 12.5 }""");
        using var runtime = _content.CreateRuntime();

        Assert.Equal(0.5f, runtime.Assets.Get<AudioClip>("sounds/jump.wav").Length, 4);
        Assert.Equal(1f, runtime.Assets.Get<AudioClip>("sounds/tagged.wav").Length, 4);
        Assert.Equal(0.25f, runtime.Assets.Get<AudioClip>("sounds/streamed.wav").Length, 4);
        Assert.Equal(90f, runtime.Assets.Get<AudioClip>("music/theme.ogg").Length, 3);
        Assert.Equal(12.5f, runtime.Assets.Get<AudioClip>("music/odd.ogg").Length);
    }

    [Theory]
    [InlineData("sounds/missing.wav", "missing asset 'sounds/missing.wav'")]
    [InlineData("sounds/text.wav", "'content/sounds/text.wav' is not a WAV file")]
    [InlineData("sounds/beep.mp3", "'content/sounds/beep.mp3' is not a .wav or .ogg sound")]
    [InlineData("music/voice.ogg", "'content/music/voice.ogg' holds Opus sound, which the game cannot play")]
    [InlineData("music/voice-with-length.ogg", "'content/music/voice-with-length.ogg' holds Opus sound")]
    [InlineData("music/text.ogg", "'content/music/text.ogg' holds no Vorbis sound")]
    public void A_clip_that_cannot_be_read_or_played_is_an_error_naming_it_under_content(string path, string message)
    {
        _content.Write("sounds/text.wav", "this is not sound").Write("sounds/beep.mp3", "ID3");
        WriteBytes("music/voice.ogg", Ogg(48000, 48000 * 3, opus: true));
        // A side file gives a length but does not make the codec playable, so this must fail just
        // as the clip without one does.
        WriteBytes("music/voice-with-length.ogg", Ogg(48000, 48000 * 3, opus: true));
        _content.Write("music/voice-with-length.ogg.json", """{ "length": 3 }""");
        var text = Ogg(44100, 1);
        // The first packet starts at offset 28, after the page header and its one table entry.
        // These seven bytes replace the type byte and "vorbis" and leave the page's framing as it
        // was.
        Encoding.ASCII.GetBytes("\u0001theora").CopyTo(text, 28);
        WriteBytes("music/text.ogg", text);
        using var runtime = _content.CreateRuntime();

        var error = Assert.Throws<LevelDataException>(() => runtime.Assets.Get<AudioClip>(path));
        Assert.Contains(message, error.Message);
    }
}
