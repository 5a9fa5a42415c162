/*
 * Runs WebRequest against in-process HTTP servers and checks how each request ends: its result,
 * status, error text, kept bytes and decoded picture. A test gives LoopbackHttp a function from
 * request to raw reply, where null leaves the client waiting, then makes an EngineHost, sends, and
 * pumps frames until the request is done. The network works on its own between frames, but a reply
 * reaches the request only inside RunFrame, so the two helper loops differ on purpose: one runs
 * frames, the other only waits. WebRequest.InFlight is static, so its exact counts hold only while
 * no other request is running.
 */
using System.Buffers.Binary;
using System.Collections;
using System.Text;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Net;
using StbImageWriteSharp;

namespace Formicary.Engine.Tests.Net;

public class WebRequestTests
{
    /// <summary>
    /// The UTF-8 form is five bytes longer than the string, since é takes two bytes and the two
    /// Chinese characters three each. That lets a test tell a byte count from a character count.
    /// </summary>
    const string Json = """{"code":0,"msg":"ok","data":"héllo 你好"}""";

    /// <summary>
    /// Has no behaviour of its own; it only gives the routine test a component to call StartRoutine
    /// on.
    /// </summary>
    sealed class Waiter : Behaviour
    {
    }

    /// <summary>Runs frames, as a game does while it waits, until the request has ended.</summary>
    static void RunUntilDone(EngineHost host, WebRequest request, double seconds = 10)
    {
        // The limit is wall-clock time, not a number of frames, because the reply crosses a real
        // socket and the frames it takes vary from run to run.
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!request.IsDone)
        {
            Assert.True(DateTime.UtcNow < end, $"{request.Url} still running after {seconds} s");
            // Gives the network threads time to work between frames instead of spinning through
            // thousands of them.
            Thread.Sleep(2);
            host.RunFrame();
        }
    }

    /// <summary>
    /// Polls without running a frame, so a test can look at the moment when the network side has
    /// moved on but the main thread has not yet been told.
    /// </summary>
    static void WaitFor(Func<bool> condition, double seconds = 10)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < end, $"still waiting after {seconds} s");
            Thread.Sleep(5);
        }
    }

    static byte[] Png(int width, int height, byte seed = 0)
    {
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 7 + seed);
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>
    /// JPEG is lossy, so the pixels do not come back exactly and callers can compare only the size.
    /// </summary>
    static byte[] Jpeg(int width, int height)
    {
        var rgb = new byte[width * height * 3];
        for (var i = 0; i < rgb.Length; i++) rgb[i] = (byte)(i % 251);
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(rgb, width, height, ColorComponents.RedGreenBlue, stream, 90);
        return stream.ToArray();
    }

    /// <summary>A PNG whose header claims a size of its own; the rest is a real small picture.</summary>
    static byte[] PngClaiming(int width, int height)
    {
        var png = Png(4, 4);
        // A PNG starts with an 8-byte signature, then the header chunk's 4-byte length and 4-byte
        // type, so the width lies at byte 16 and the height at byte 20, both big-endian. The
        // chunk's checksum is left as it was and no longer matches, so a test that expects the
        // size error relies on the size being judged first.
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(16), (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(20), (uint)height);
        return png;
    }

    /// <summary>
    /// Keeps the start of the file, so the format is still recognised, and loses the end marker.
    /// </summary>
    static byte[] Half(byte[] bytes) => bytes[..(bytes.Length / 2)];

    /// <summary>
    /// Port 0 lets the system pick an unused port. The listener is stopped before returning, so
    /// nothing listens there and a connection is refused.
    /// </summary>
    static int FreePort()
    {
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        var port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>
    /// Holds apart the end of the transfer and the frame that reports it: InFlight drops to zero
    /// with no frame run, while IsDone stays false until RunFrame.
    /// </summary>
    [Fact]
    public void a_get_ends_at_a_frame_start_on_the_main_thread_of_its_host_with_the_reply()
    {
        using var server = new LoopbackHttp(_ => LoopbackHttp.Reply(200, "OK", Json));
        using var host = new EngineHost(new HeadlessPlatform());
        var thread = Environment.CurrentManagedThreadId;
        var completions = new List<int>();

        var request = WebRequest.Get(server.Address + "/api/thing").Send();
        // Subscribing after Send is still in time, because completion is raised in a frame and
        // none has run yet.
        request.Completed += r => completions.Add(Environment.CurrentManagedThreadId);
        Assert.Equal(1, WebRequest.InFlight);
        WaitFor(() => WebRequest.InFlight == 0);
        // The reply is in by now, but the request only learns of it in a frame.
        Assert.False(request.IsDone);
        Assert.Equal(WebResult.InProgress, request.Result);
        RunUntilDone(host, request);

        Assert.Equal(WebResult.Success, request.Result);
        Assert.Equal(200, request.ResponseCode);
        Assert.Null(request.Error);
        Assert.Equal(Json, request.Text);
        Assert.Equal(Encoding.UTF8.GetByteCount(Json), request.DownloadedBytes);
        Assert.Equal(1f, request.Progress);
        // A list with exactly one entry shows both that the event fired once and that it fired on
        // the thread running the frames.
        Assert.Equal(new[] { thread }, completions);
        Assert.Equal("GET", server.Seen[0].Method);
        Assert.Equal("/api/thing", server.Seen[0].Target);
    }

    [Fact]
    public void an_error_status_keeps_its_reply_and_names_the_status()
    {
        const string refusal = """{"code":429,"msg":"too many requests, wait a moment","data":0}""";
        using var server = new LoopbackHttp(_ => LoopbackHttp.Reply(429, "Too Many Requests", refusal));
        using var host = new EngineHost(new HeadlessPlatform());

        var request = WebRequest.Post(server.Address + "/api/bullet/send?content=x").Send();
        RunUntilDone(host, request);

        // ProtocolError means an answer came but its status refuses, so the code and the text stay
        // readable. Without an answer the result is ConnectionError and the code 0.
        Assert.Equal(WebResult.ProtocolError, request.Result);
        Assert.Equal(429, request.ResponseCode);
        Assert.Equal("HTTP/1.1 429 Too Many Requests", request.Error);
        Assert.Equal(refusal, request.Text);
    }

    /// <summary>
    /// The first value picks the address in the test's switch, the second is a fragment looked for
    /// in the error. "no reply in time" has no arm of its own and falls to the default one, the
    /// silent server.
    /// </summary>
    public static TheoryData<string, string> Unanswered => new()
    {
        { "closed port", "Connection refused" },
        { "not http", "Not an http or https address: file:///etc/passwd" },
        { "empty", "No address" },
        { "no reply in time", "Request timeout" },
    };

    [Theory]
    [MemberData(nameof(Unanswered))]
    public void a_request_without_an_answer_ends_in_a_connection_error_at_a_later_frame(string kind, string error)
    {
        using var silent = new LoopbackHttp(_ => null);
        using var host = new EngineHost(new HeadlessPlatform());
        var url = kind switch
        {
            "closed port" => $"http://127.0.0.1:{FreePort()}/api/notice/board",
            "not http" => "file:///etc/passwd",
            "empty" => "",
            _ => silent.Address + "/slow",
        };

        var request = WebRequest.Get(url);
        // Applies to all four cases but decides only the silent one. It must stay well below the
        // 10 seconds RunUntilDone allows.
        request.Timeout = 0.3f;
        request.Send();
        // Even an address that needs no network to be rejected is not done when Send returns, so a
        // caller always has the chance to subscribe or yield first.
        Assert.False(request.IsDone);
        RunUntilDone(host, request);

        Assert.Equal(WebResult.ConnectionError, request.Result);
        Assert.Equal(0, request.ResponseCode);
        Assert.Contains(error, request.Error);
        Assert.Empty(request.Bytes);
    }

    /// <summary>
    /// With a length the size is known from the headers; without one it only shows while the body
    /// is being read. Both ways must end in the same error.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void a_reply_larger_than_allowed_fails_and_keeps_nothing_whether_or_not_it_says_its_length(bool withLength)
    {
        using var server = new LoopbackHttp(_ => LoopbackHttp.Reply(200, "OK", new byte[50_000], "application/octet-stream", withLength));
        using var host = new EngineHost(new HeadlessPlatform());

        var request = WebRequest.Get(server.Address + "/big");
        request.MaxBytes = 10_000;
        RunUntilDone(host, request.Send());

        Assert.Equal(WebResult.DataProcessingError, request.Result);
        Assert.Equal("The reply is larger than 10000 bytes", request.Error);
        Assert.Empty(request.Bytes);
        // Part of the body may have been counted before the limit was hit, so the count need not
        // be zero, but it may not pass the limit.
        Assert.True(request.DownloadedBytes <= 10_000);
    }

    [Theory]
    [InlineData("gzip")]
    [InlineData("deflate")]
    [InlineData("br")]
    public void a_reply_whose_compressed_body_cannot_be_read_ends_in_an_error_rather_than_never(string encoding)
    {
        // The body is plain text under a header that claims compression, and Content-Length gives
        // its true size, so the transfer itself succeeds and only the decoding fails.
        var body = Encoding.ASCII.GetBytes("this is not " + encoding + " at all, only plain words");
        var head = $"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Encoding: {encoding}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
        using var server = new LoopbackHttp(_ => [.. Encoding.ASCII.GetBytes(head), .. body]);
        using var host = new EngineHost(new HeadlessPlatform());

        var request = WebRequest.Get(server.Address + "/api/notice/board").Send();
        RunUntilDone(host, request);

        Assert.Equal(WebResult.DataProcessingError, request.Result);
        Assert.StartsWith("The reply cannot be read: ", request.Error);
        Assert.Empty(request.Bytes);
        // A failure while decoding must still take the request out of the count, or it would look
        // in flight for good.
        Assert.Equal(0, WebRequest.InFlight);
    }

    [Fact]
    public void a_post_carries_its_address_as_given_an_empty_form_and_no_headers_or_cookies_of_its_own()
    {
        using var server = new LoopbackHttp(_ => LoopbackHttp.Reply(200, "OK", """{"code":0,"msg":"ok","data":7}"""));
        using var host = new EngineHost(new HeadlessPlatform());
        var url = server.Address + "/api/bullet/send?content=" + Uri.EscapeDataString("你好 ants & co");

        var request = WebRequest.Post(url).Send();
        RunUntilDone(host, request);

        var seen = Assert.Single(server.Seen);
        Assert.Equal("POST", seen.Method);
        // The target equals the escaped form exactly, with the space as %20 and the ampersand as
        // %26, which shows that the address is neither decoded nor escaped a second time on its
        // way.
        Assert.Equal("/api/bullet/send?content=%E4%BD%A0%E5%A5%BD%20ants%20%26%20co", seen.Target);
        Assert.Equal("application/x-www-form-urlencoded", seen.Headers["Content-Type"]);
        Assert.Empty(seen.Body);
        Assert.DoesNotContain("Cookie", seen.Headers.Keys);
        Assert.DoesNotContain("User-Agent", seen.Headers.Keys);
    }

    [Fact]
    public void a_picture_is_decoded_off_the_main_thread_and_a_png_or_a_jpeg_will_do()
    {
        var png = Png(300, 200);
        var jpeg = Jpeg(64, 48);
        // Both replies are labelled image/png although the second is a JPEG, so the format has to
        // be told from the bytes, not from the header.
        using var server = new LoopbackHttp(r => LoopbackHttp.Reply(200, "OK", r.Target == "/a.png" ? png : jpeg, "image/png"));
        using var host = new EngineHost(new HeadlessPlatform());

        // The limits are 2 << 20 = 2,097,152 bytes for the reply and 2048 pixels for each side of
        // the picture.
        var first = WebRequest.GetPicture(server.Address + "/a.png", 2 << 20, 2048).Send();
        var second = WebRequest.GetPicture(server.Address + "/b.jpg", 2 << 20, 2048).Send();
        RunUntilDone(host, first);
        RunUntilDone(host, second);

        Assert.Equal(WebResult.Success, first.Result);
        Assert.Equal((300, 200), (first.Picture!.Width, first.Picture.Height));
        // Byte 1 is the green of the first pixel, which Png fills with 1 * 7 + 0 = 7. PNG is
        // lossless, so it comes back unchanged.
        Assert.Equal((byte)7, first.Picture.Rgba[1]);
        Assert.Equal(WebResult.Success, second.Result);
        Assert.Equal((64, 48), (second.Picture!.Width, second.Picture.Height));
    }

    /// <summary>
    /// The two noise sizes lie on either side of the 2,097,152-byte limit: 5 MB fails on its size
    /// before any decoding, while 1 MB is let through and fails on its format.
    /// </summary>
    public static TheoryData<string, string> Hostile => new()
    {
        { "a 20000x20000 header", "a size of 20000x20000, not from 1x1 to 2048x2048" },
        { "a 3000x10 picture", "a size of 3000x10" },
        { "5 MB of noise", "The reply is larger than 2097152 bytes" },
        { "1 MB of noise", "neither a PNG nor a JPEG picture" },
        { "a truncated PNG", "runs past the end of the file" },
        { "a truncated JPEG", "without its end marker" },
        { "a page of text", "neither a PNG nor a JPEG picture" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void a_picture_that_is_too_large_or_not_a_whole_picture_is_refused(string kind, string error)
    {
        // Only the kind that starts with 5 gets 5 << 20 = 5,242,880 bytes; the others get 1 << 20.
        // The fixed seed makes the noise the same in each run.
        var noise = new byte[kind.StartsWith('5') ? 5 << 20 : 1 << 20];
        new Random(18).NextBytes(noise);
        var body = kind switch
        {
            "a 20000x20000 header" => PngClaiming(20000, 20000),
            "a 3000x10 picture" => Png(3000, 10),
            "a truncated PNG" => Half(Png(200, 200)),
            "a truncated JPEG" => Half(Jpeg(200, 200)),
            "a page of text" => Encoding.UTF8.GetBytes("<html><body>Not found</body></html>"),
            _ => noise,
        };
        using var server = new LoopbackHttp(_ => LoopbackHttp.Reply(200, "OK", body, "image/png"));
        using var host = new EngineHost(new HeadlessPlatform());

        var request = WebRequest.GetPicture(server.Address + "/p.png", 2 << 20, 2048).Send();
        RunUntilDone(host, request);

        Assert.Equal(WebResult.DataProcessingError, request.Result);
        Assert.Contains(error, request.Error);
        Assert.Null(request.Picture);
    }

    [Fact]
    public void disposing_a_request_in_flight_aborts_it_and_nothing_arrives_later()
    {
        using var server = new LoopbackHttp(_ => null);
        using var host = new EngineHost(new HeadlessPlatform());
        var completed = 0;

        var request = WebRequest.Get(server.Address + "/held");
        request.Completed += _ => completed++;
        request.Send();
        // Waits until the server holds the request, so that the abort hits an open connection and
        // not one still to be made.
        WaitFor(() => server.Seen.Count == 1);
        request.Dispose();

        Assert.True(request.IsDone);
        Assert.Equal(WebResult.ConnectionError, request.Result);
        Assert.Equal("Request aborted", request.Error);
        // The server sees the connection close, so Dispose ends the transfer itself and does not
        // merely forget the request.
        WaitFor(() => server.ClosedByClient == 1);
        // A completion queued by the abort would be delivered in these frames; the count staying
        // at zero shows there is none.
        host.RunFrames(5);
        Assert.Equal(0, completed);
        Assert.Equal("Request aborted", request.Error);
    }

    [Fact]
    public void a_host_that_goes_aborts_its_requests_and_leaves_another_hosts_alone()
    {
        using var held = new LoopbackHttp(_ => null);
        using var answering = new LoopbackHttp(_ => LoopbackHttp.Reply(200, "OK", Json));
        using var other = new EngineHost(new HeadlessPlatform());
        var otherRequest = WebRequest.Get(answering.Address + "/other").Send();

        // Order matters here: a request belongs to the host that was newest when it was sent, so
        // the second host is created only after the first host's request has gone out.
        var going = new EngineHost(new HeadlessPlatform());
        var request = WebRequest.Get(held.Address + "/held").Send();
        WaitFor(() => held.Seen.Count == 1 && answering.Seen.Count == 1);
        // The other host's reply goes to the other host's queue: this host's frames do not end it.
        Thread.Sleep(100);
        going.RunFrames(3);
        Assert.False(otherRequest.IsDone);
        going.Dispose();
        WaitFor(() => held.ClosedByClient == 1);
        // Unlike disposing the request itself, disposing its host closes the connection but does
        // not mark the request done, as no frame of that host is left to report it.
        Assert.False(request.IsDone);

        RunUntilDone(other, otherRequest);
        Assert.Equal(Json, otherRequest.Text);
    }

    [Fact]
    public void a_routine_waits_for_a_request_it_yields()
    {
        using var server = new LoopbackHttp(_ => LoopbackHttp.Reply(200, "OK", Json));
        using var host = new EngineHost(new HeadlessPlatform());
        var log = new List<string>();
        var waiter = new SceneObject("waiter").AddComponent<Waiter>();
        WebRequest? request = null;

        IEnumerator Fetch()
        {
            // The using block spans the yield, so the request lives until the routine resumes and
            // runs past the log line. The text must be read inside it, because disposing empties
            // the bytes.
            using (request = WebRequest.Get(server.Address + "/x"))
            {
                yield return request.Send();
                log.Add(request.Result + " " + request.Text.Length);
            }
        }

        waiter.StartRoutine(Fetch());
        host.RunFrame();
        Assert.Empty(log);
        // The request is assigned inside the routine, so a frame has to run before it can be used
        // here. No frame follows the one that ends it, so the log below also shows that the
        // routine resumes in that same frame.
        RunUntilDone(host, request!);
        Assert.Equal(new[] { "Success " + Json.Length }, log);
        // Released at the end of the routine.
        Assert.Empty(request!.Bytes);
    }
}
