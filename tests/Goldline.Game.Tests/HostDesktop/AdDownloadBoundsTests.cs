/*
 * Runs the advertisement views against a local server whose answers are too slow, too long or too
 * large once decoded. The constructor registers the four routes, then builds a rig whose catalogue
 * carries their URLs, so server and routes exist before any download starts. Each test triggers an
 * advertisement, steps frames until the expected number of failures is in the log, then checks
 * that the slot is empty and the view still active. The endless and dripping handlers run beside
 * the stepped frames and report through task completion sources that the client hung up.
 */
using System.Buffers.Binary;
using System.Text;
using Goldline.Engine.Video;
using Goldline.Game.Bridge;
using Goldline.Game.Screens;

namespace Goldline.Game.Tests.HostDesktop;

/// <summary>
/// The host's catalogue points the advertisement pictures at a hostile server on 127.0.0.1: one that drips a
/// byte now and then, one that never stops sending, one whose picture claims enormous dimensions. Each
/// download is cut off, its slot stays empty, and the advertisement stays up for the player to close.
/// </summary>
public sealed class AdDownloadBoundsTests : IDisposable
{
    private readonly LoopbackServer _server = new();
    /// <summary>
    /// Completed from a server handler once a write fails. Continuations run asynchronously, so
    /// waiting test code never resumes inside the handler.
    /// </summary>
    private readonly TaskCompletionSource _slowCut = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource<long> _hugeCut = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly AdFeedRig _rig;

    public AdDownloadBoundsTests()
    {
        _server.ServeWith("/ad/slow", Slow);
        _server.ServeWith("/ad/huge", Huge);
        _server.Serve("/ad/bomb", PngClaiming(60000, 60000));
        _server.Serve("/ad/bombclip", GifClaiming(65535, 65535));
        string Url(string name) => _server.Url("/ad/" + name);
        _rig = new AdFeedRig(catalogue: $$"""
            {
              "full": [
                { "adId": "gl-901", "title": "三张图", "creativeType": 8, "pictures": ["{{Url("slow")}}", "{{Url("huge")}}", "{{Url("bomb")}}"] },
                { "adId": "gl-902", "title": "视频", "creativeType": 6, "pictures": ["{{Url("bomb")}}"], "video": "{{Url("bombclip")}}" }
              ],
              "icon": [
                { "adId": "gl-911", "title": "小图标", "creativeType": 4, "pictures": ["{{Url("huge")}}"], "iconType": 2, "icon": "{{Url("slow")}}", "horizontal": "right" }
              ]
            }
            """);
        // The views wait half a second for a picture instead of five, so the slow case is quick to see.
        _rig.Full.pictureSeconds = 0.5f;
        _rig.Icon.pictureSeconds = 0.5f;
    }

    public void Dispose()
    {
        // The rig goes first, so the downloading side is shut down before the server it talks to.
        _rig.Dispose();
        _server.Dispose();
    }

    /// <summary>Promises a megabyte and sends a byte every 50 ms.</summary>
    private async Task Slow(Stream stream, CancellationToken stop)
    {
        try
        {
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: image/png\r\nContent-Length: 1000000\r\n\r\n"), stop);
            // 600 bytes at 50 ms each last at least 30 s and fall far short of the promised
            // 1,000,000, so within the test only the client's timeout can end the download.
            for (int i = 0; i < 600; i++)
            {
                await stream.WriteAsync(new byte[] { 0x89 }, stop);
                await stream.FlushAsync(stop);
                await Task.Delay(50, stop);
            }
        }
        catch (IOException)
        {
            // A failed write is how the handler learns of the hang-up; cancellation through the
            // stop token is not caught and sets nothing. TrySetResult tolerates the second slow
            // request, which would make SetResult throw.
            _slowCut.TrySetResult();
        }
    }

    /// <summary>Sends chunks without end (2 GiB at most), counting what it managed to send.</summary>
    private async Task Huge(Stream stream, CancellationToken stop)
    {
        long sent = 0;
        try
        {
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: image/png\r\nTransfer-Encoding: chunked\r\n\r\n"), stop);
            // One HTTP chunk: the size in hexadecimal (10000 is 65536), that many zero bytes, then
            // the closing line break. The size text must match the array length or the framing
            // breaks.
            var chunk = Encoding.ASCII.GetBytes("10000\r\n").Concat(new byte[0x10000]).Concat("\r\n"u8.ToArray()).ToArray();
            while (sent < 2L << 30)
            {
                await stream.WriteAsync(chunk, stop);
                // Counts payload only, and only after the write has completed, so the chunk that
                // fails is left out.
                sent += 0x10000;
            }
        }
        catch (IOException)
        {
            _hugeCut.TrySetResult(sent);
        }
    }

    /// <summary>A complete little PNG whose header claims <paramref name="width"/> × <paramref name="height"/>.</summary>
    private static byte[] PngClaiming(int width, int height)
    {
        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // The header holds width and height as big-endian integers, then bit depth 8 and colour
        // type 6 (RGBA); the last three bytes stay zero. 60000 × 60000 claims 3.6 billion pixels
        // in a file of a few dozen bytes.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        (header[8], header[9]) = (8, 6);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", [0x78, 0x9C, 0x63, 0x00, 0x00, 0x00, 0x01, 0x00, 0x01]);
        Chunk(png, "IEND", []);
        return png.ToArray();

        static void Chunk(Stream s, string type, byte[] data)
        {
            var length = new byte[4];
            BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
            s.Write(length);
            s.Write(Encoding.ASCII.GetBytes(type));
            s.Write(data);
            // The checksum field is filled with zeros, not computed. The test expects the refusal
            // to name the dimensions, so the size must be judged before any checksum complaint.
            s.Write(new byte[4]);
        }
    }

    /// <summary>A GIF with one tiny frame under a logical screen of <paramref name="width"/> × <paramref name="height"/>.</summary>
    private static byte[] GifClaiming(int width, int height)
    {
        var gif = new MemoryStream();
        gif.Write("GIF89a"u8);
        // GIF stores sizes as little-endian 16-bit numbers, so 65535 is the largest it can claim;
        // the cast would cut a bigger argument down.
        var size = new byte[4];
        BinaryPrimitives.WriteUInt16LittleEndian(size, (ushort)width);
        BinaryPrimitives.WriteUInt16LittleEndian(size.AsSpan(2), (ushort)height);
        gif.Write(size);
        gif.Write([0x00, 0x00, 0x00, 0x2C]);
        gif.Write(new byte[4]);
        // The frame's own descriptor repeats the size of the logical screen, so the frame claims
        // the enormous dimensions too, although little data follows.
        gif.Write(size);
        gif.Write([0x00, 0x02, 0x02, 0x44, 0x01, 0x00, 0x3B]);
        return gif.ToArray();
    }

    /// <summary>
    /// Counts the separator line in the log, which the tests take as one per refused picture. It
    /// covers the whole log since the rig started, not just the current advertisement.
    /// </summary>
    private int Failures => _rig.T.CountLogged("-----------------");

    private void NoExceptionLogged()
        => Assert.DoesNotContain(_rig.T.Log, e => e.Message.Contains("Exception", StringComparison.Ordinal) || e.Message.Contains("   at ", StringComparison.Ordinal));

    [Fact]
    public void A_slow_a_huge_and_a_bomb_picture_are_cut_off_and_the_ad_stays_up_without_them()
    {
        _rig.EndPanelRead();
        var full = _rig.Full;
        Assert.True(full.NativeAd!.ActiveSelf && full.AdThreeGroup!.ActiveSelf);

        // The group's own picture and the three slots: slow, huge, bomb, slow.
        _rig.FramesUntil(() => Failures == 4, "Refusing the four pictures");
        // Two timeouts, one oversized answer and one oversized picture add up to the four failures
        // awaited above.
        Assert.Equal(2, _rig.T.CountLogged("The request timed out after 0.5 s."));
        Assert.Equal(1, _rig.T.CountLogged("The answer is larger than 8388608 bytes."));
        Assert.Equal(1, _rig.T.CountLogged("60000 x 60000 pixels is more than the 4 megapixels allowed"));
        // The handlers run in real time, not in stepped frames, and notice the cut only at a later
        // write, hence a blocking wait with a generous limit.
        Assert.True(_slowCut.Task.Wait(TimeSpan.FromSeconds(10)), "The slow server was never cut off.");
        Assert.True(_hugeCut.Task.Wait(TimeSpan.FromSeconds(10)), "The endless server was never cut off.");
        // The bound is 64 MiB although the client stops at 8 MiB, because bytes resting in socket
        // buffers already count as sent.
        Assert.True(_hugeCut.Task.Result < 64L << 20, $"The endless server sent {_hugeCut.Task.Result} bytes before it was cut off.");

        _rig.Frames(10);
        Assert.True(full.NativeAd.ActiveSelf);
        Assert.DoesNotContain(full.AdThreeImages, AdFeedRig.HasPicture);
        Assert.False(AdFeedRig.HasPicture(full.AdThreeGroup.GetComponent<Engine.UI.Image>()));
        NoExceptionLogged();

        // The player can still close it.
        _rig.Click(full.AdCloseBtn!);
        Assert.False(full.NativeAd.ActiveSelf);
        Assert.Equal(new[] { "reportAdShow gl-901", "reportAdclose gl-901" }, _rig.Reports);
    }

    [Fact]
    public void A_clip_claiming_enormous_frames_leaves_the_video_slot_empty()
    {
        _rig.EndPanelRead();
        // Closing gl-901 lets the next end panel bring gl-902, the video advertisement.
        _rig.Full.onNativeClose();
        _rig.EndPanelRead();
        var player = _rig.Full.Advideo!.GetComponent<VideoPlayer>()!;
        // The four refusals of gl-901 are still in the log, so the cover picture makes the fifth;
        // the clip is recognised by its own message.
        _rig.FramesUntil(() => Failures == 5 && _rig.T.Logged("VideoPlayer: the clip cannot be played"), "Refusing the cover and the clip");

        _rig.Frames(10);
        Assert.True(_rig.Full.NativeAd!.ActiveSelf && _rig.Full.AdVideoGroup!.ActiveSelf);
        Assert.False(player.IsPlaying);
        Assert.False(AdFeedRig.HasPicture(_rig.Full.Advideo));
        Assert.True(_rig.T.Logged("65535 x 65535 pixels is more than the 4 megapixels allowed"));
        NoExceptionLogged();
    }

    [Fact]
    public void A_slow_mini_icon_is_cut_off_as_an_error_and_the_icon_stays_up()
    {
        ClientIdeSystem.Control(ClientIde.iconNative, "");
        _rig.Frames(2);
        // The entry offers the slow address as its icon and the endless one as its picture. A
        // single failure, a timeout, shows that the mini icon loads the former.
        _rig.FramesUntil(() => Failures == 1, "Refusing the mini icon");
        _rig.Frames(10);
        Assert.True(_rig.Icon.Icon_miniAD!.GameObject.ActiveInHierarchy);
        Assert.False(AdFeedRig.HasPicture(_rig.Icon.Icon_miniAdImage));
        Assert.Contains(_rig.T.Log, e => e.Level == LogLevel.Error && e.Message.Contains("The request timed out after 0.5 s.", StringComparison.Ordinal));
        Assert.True(_slowCut.Task.Wait(TimeSpan.FromSeconds(10)));
        NoExceptionLogged();
    }
}
