/*
 * Proves that a comment the server acknowledged survives the sudden death of its process. The test
 * starts the server as a child process, lets parallel senders post numbered comments, and records
 * id and text for each successful reply in one shared dictionary. After enough replies it kills
 * the process, waits for the senders to stop, and opens the same database directly through a
 * store. Each recorded pair must be there; comments stored without a recorded reply do not matter.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.RegularExpressions;
using Formicary.Server.Storage;
using Formicary.Server.Tests.Support;

namespace Formicary.Server.Tests;

public partial class KillTests
{
    const int Senders = 8;
    /// <summary>
    /// A lower bound: the senders go on while the kill is under way, so the final count can exceed
    /// 300.
    /// </summary>
    const int KillAfter = 300;

    [Theory, Sqlite, Postgres]
    public async Task a_server_killed_during_a_burst_of_sends_loses_no_comment_it_acknowledged(Engine engine)
    {
        var scratch = Directory.CreateTempSubdirectory("formicary-kill-");
        // Null means SQLite from here on: it decides the child's environment, the store opened
        // afterwards and the cleanup.
        var postgres = engine == Engine.Postgres ? await PostgresCluster.CreateDatabaseAsync() : null;
        try
        {
            var (process, address) = await StartProcessAsync(scratch.FullName, postgres);
            var acknowledged = new ConcurrentDictionary<long, string>();
            using var client = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(10) };
            // Bounds the senders and the waiting loop alike, so a server that stops acknowledging
            // cannot hang the test.
            using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(60));

            var senders = Enumerable.Range(0, Senders).Select(s => Task.Run(async () =>
            {
                for (var i = 0; !stop.IsCancellationRequested; i++)
                {
                    // Sender and counter make each text unique, and the counter advances after a
                    // failure too, so a text found under the wrong id shows up as a loss.
                    var text = $"sender {s} comment {i}";
                    try
                    {
                        using var response = await client.PostAsync("/api/bullet/send?content=" + Uri.EscapeDataString(text), new FormUrlEncodedContent([]), stop.Token);
                        var reply = await response.Content.ReadFromJsonAsync<JsonElement>(stop.Token);
                        // Recorded only once the whole reply has been read and its code is 0. A
                        // send whose reply was cut off stays out, whether or not the server stored
                        // it.
                        if (reply.GetProperty("code").GetInt32() == 0) acknowledged[reply.GetProperty("data").GetInt64()] = text;
                    }
                    catch (Exception e) when (e is HttpRequestException or OperationCanceledException or JsonException or IOException)
                    {
                        // The server is gone mid-request: this send was never acknowledged.
                        if (process.HasExited) return;
                    }
                }
            })).ToList();

            while (acknowledged.Count < KillAfter && !stop.IsCancellationRequested) await Task.Delay(5);
            process.Kill(); // SIGKILL: no shutdown, no flush
            // The senders leave their loop when they see that the process has exited, and the
            // database is opened only after its former owner is gone.
            await process.WaitForExitAsync();
            // No sender adds to the dictionary after this point; an exception the senders do not
            // expect surfaces here.
            await Task.WhenAll(senders);

            Assert.True(acknowledged.Count >= KillAfter, $"only {acknowledged.Count} sends were acknowledged before the time ran out");
            await using SqlStore store = postgres != null ? new PostgresStore(postgres) : new SqliteStore(Path.Combine(scratch.FullName, "data", ServerSettings.SqliteFileName));
            await store.MigrateAsync(default);
            // The limit must exceed the number of comments sent, or older ones would be cut off
            // and counted as lost.
            var stored = (await store.NewestCommentsAsync(1_000_000, default)).ToDictionary(c => c.Id, c => c.Content);
            // Lost means either that the id is missing or that it holds another text.
            var lost = acknowledged.Where(a => !stored.TryGetValue(a.Key, out var text) || text != a.Value).ToList();
            Assert.True(lost.Count == 0, $"{lost.Count} of {acknowledged.Count} acknowledged comments were lost, e.g. {lost.FirstOrDefault()}");
        }
        finally
        {
            if (postgres != null) await PostgresCluster.DropDatabaseAsync(postgres);
            // Pooled connections keep the SQLite file open after the store is disposed, so they
            // are closed before the folder goes.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            scratch.Delete(recursive: true);
        }
    }

    /// <summary>The server as its own process, the way an operator runs it, on a free port.</summary>
    static async Task<(Process Process, Uri Address)> StartProcessAsync(string folder, string? postgres)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Port 0 lets the system choose a free port, which is read back from the output below. The
        // high send limit keeps the rate limiter from refusing a burst that comes from one client.
        foreach (var arg in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "Formicary.Server.dll"), "--urls", "http://127.0.0.1:0",
            "--Server:DataFolder=" + Path.Combine(folder, "data"), "--Server:ContentFolder=" + Path.Combine(folder, "content"),
            "--Server:SendLimit=1000000",
        }) start.ArgumentList.Add(arg);
        // The connection string goes in the environment, where an operator would put it too.
        if (postgres != null) start.Environment["ConnectionStrings__Postgres"] = postgres;
        var process = Process.Start(start)!;
        // Continuations run asynchronously so that the waiting test does not resume on the thread
        // that delivers the output lines.
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, line) =>
        {
            // Data is null when the stream ends. TrySetResult ignores further matches, so the
            // first address printed wins.
            if (line.Data != null && Listening().Match(line.Data) is { Success: true } m) listening.TrySetResult(new Uri(m.Groups[1].Value));
        };
        // The error text is read and dropped, because a full pipe would block the server.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // Whichever comes first decides: the address was printed, the process ended, or 30 seconds
        // passed.
        var ready = await Task.WhenAny(listening.Task, process.WaitForExitAsync(), Task.Delay(TimeSpan.FromSeconds(30)));
        if (ready != listening.Task)
        {
            if (!process.HasExited) process.Kill();
            throw new InvalidOperationException("the server process did not start listening");
        }
        return (process, listening.Task.Result);
    }

    [GeneratedRegex(@"Now listening on: (http://\S+)")]
    private static partial Regex Listening();
}
