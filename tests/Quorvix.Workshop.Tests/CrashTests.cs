/*
 * Runs the server as a child process so that it can die without any shutdown, then checks what a
 * second process finds in the same database. Four publishers upload creations through Put, noting
 * each in attempted before its first upload and in acknowledged after its third. Once 40 are
 * acknowledged the process is killed. Acknowledged creations must then come back in full, while
 * others may lack a record or a file but must not hold a damaged one.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Quorvix.Game.Workshop;

namespace Quorvix.Workshop.Tests;

/// <summary>The server process killed outright while publishes stream in, then started again on the same data.</summary>
[Collection(WorkshopCollection.Name)]
public sealed partial class CrashTests(WorkshopServers servers)
{
    sealed record Sent(string Id, string Name, byte[] Stream, byte[] Picture);

    [Theory, MemberData(nameof(WorkshopServers.Backends), MemberType = typeof(WorkshopServers))]
    public async Task A_killed_server_restarts_with_every_acknowledged_publish_and_no_torn_one(string backend)
    {
        string database = servers.Database(backend, "crash");
        var attempted = new ConcurrentDictionary<string, Sent>();
        var acknowledged = new ConcurrentBag<string>();
        byte[] picture = Samples.Jpeg();

        // The block ends the first process before the second one opens the same data.
        using (ServerProcess first = await ServerProcess.StartAsync(database))
        {
            // A request that hangs on the dying server ends after ten seconds as a
            // TaskCanceledException, which the publishers treat as the end of their work.
            using var http = new HttpClient { BaseAddress = first.Address, Timeout = TimeSpan.FromSeconds(10) };
            using var stop = new CancellationTokenSource();
            Task[] publishers = [.. Enumerable.Range(0, 4).Select(w => Task.Run(async () =>
            {
                for (int i = 0; i < 400 && !stop.IsCancellationRequested; i++)
                {
                    // The block count runs from 5 to 11 with i % 7, so successive streams of one
                    // publisher differ in size.
                    var sent = new Sent(CreationId.New(), $"crash {w}-{i}", Samples.Stream(blocks: 5 + i % 7), picture);
                    // Noted before the first upload, because the server may store something whose
                    // answer never arrives.
                    attempted[sent.Id] = sent;
                    try
                    {
                        await Put(http, $"api/files/{sent.Id}/{sent.Id}.dat", sent.Stream);
                        await Put(http, $"api/creations/{sent.Id}", System.Text.Encoding.UTF8.GetBytes(Samples.Record(sent.Name)));
                        await Put(http, $"api/files/{sent.Id}/{sent.Id}.jpg", sent.Picture);
                        // Reached only after all three uploads were answered with Created, which
                        // is the promise that the restart is held to.
                        acknowledged.Add(sent.Id);
                    }
                    catch (HttpRequestException) { return; } // the server is gone
                    catch (TaskCanceledException) { return; }
                }
            }))];
            while (acknowledged.Count < 40 && !publishers.All(p => p.IsCompleted)) await Task.Delay(5);
            first.Kill(); // SIGKILL, mid-stream
            // Cancelled after the kill, not before, so that the kill meets uploads in progress.
            // The token is only looked at between creations.
            stop.Cancel();
            // Waits for the publishers so that neither collection changes any more while it is
            // checked.
            await Task.WhenAll(publishers);
        }
        // Fewer than 40 means the publishers stopped early by themselves. The upper bound is one
        // below 4 × 400 = 1600, so at least one publish was cut off or never begun.
        Assert.InRange(acknowledged.Count, 40, 1599);

        using ServerProcess second = await ServerProcess.StartAsync(database);
        using var after = new HttpClient { BaseAddress = second.Address };
        foreach (string id in acknowledged)
        {
            Sent sent = attempted[id];
            Assert.Equal(sent.Name, (await after.GetFromRecord(id)).name);
            Assert.Equal(sent.Stream, await after.GetByteArrayAsync($"api/files/{id}/{id}.dat"));
            Assert.Equal(sent.Picture, await after.GetByteArrayAsync($"api/files/{id}/{id}.jpg"));
        }
        // What was in flight is either there whole or not there at all.
        foreach (Sent sent in attempted.Values)
        {
            // Record and files are judged one by one, since the uploads go stream, record,
            // picture, and a kill between them leaves only the earlier ones.
            HttpResponseMessage record = await after.GetAsync($"api/creations/{sent.Id}");
            if (record.StatusCode == HttpStatusCode.OK) Assert.Equal(sent.Name, CreationInfo.FromJson(await record.Content.ReadAsByteArrayAsync()).name);
            else Assert.Equal(HttpStatusCode.NotFound, record.StatusCode);
            foreach ((string ext, byte[] bytes) in new[] { (".dat", sent.Stream), (".jpg", sent.Picture) })
            {
                HttpResponseMessage file = await after.GetAsync($"api/files/{sent.Id}/{sent.Id}{ext}");
                if (file.StatusCode == HttpStatusCode.OK) Assert.Equal(bytes, await file.Content.ReadAsByteArrayAsync());
                else Assert.Equal(HttpStatusCode.NotFound, file.StatusCode);
            }
        }
        if (backend == "sqlite")
        {
            // For this backend the database argument is a file path, so the file can be opened
            // directly beside the running server.
            await using var check = new SqliteConnection($"Data Source={database}");
            await check.OpenAsync();
            await using SqliteCommand cmd = check.CreateCommand();
            cmd.CommandText = "PRAGMA integrity_check";
            // SQLite answers with the single value "ok" when it finds no damage, and with
            // descriptions of the problems otherwise.
            Assert.Equal("ok", await cmd.ExecuteScalarAsync());
        }
    }

    /// <summary>
    /// Turns any status but Created into the exception that a lost connection also raises, so the
    /// publisher stops and the id is not counted as acknowledged.
    /// </summary>
    static async Task Put(HttpClient http, string path, byte[] body)
    {
        HttpResponseMessage response = await http.PutAsync(path, new ByteArrayContent(body));
        if (response.StatusCode != HttpStatusCode.Created) throw new HttpRequestException($"{path}: {response.StatusCode}");
    }

    /// <summary>quorvix-workshop as a process of its own on a free loopback port; killed when disposed.</summary>
    sealed partial class ServerProcess : IDisposable
    {
        readonly Process _process;

        ServerProcess(Process process, Uri address)
        {
            _process = process;
            Address = address;
        }

        public Uri Address { get; }

        public static async Task<ServerProcess> StartAsync(string database)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // Port 0 avoids clashes between runs, and the high publish limit keeps the server from
            // refusing uploads before the kill.
            foreach (string a in (string[])[Path.Combine(AppContext.BaseDirectory, "quorvix-workshop.dll"), "--urls", "http://127.0.0.1:0", "--database", database, "--publish-limit", "1000000"])
                start.ArgumentList.Add(a);
            Process process = Process.Start(start)!;
            process.ErrorDataReceived += (_, _) => { };
            // Reads the error output and drops it; a child whose error pipe fills up would block.
            process.BeginErrorReadLine();
            // Bounds the wait for the address: after 60 seconds the read is cancelled and the
            // catch below ends the child.
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            try
            {
                // A null line means the output was closed, so the server ended without announcing
                // an address and the loop gives way to the exception.
                while (await process.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
                    if (Serving().Match(line) is { Success: true } m)
                    {
                        _ = process.StandardOutput.ReadToEndAsync(); // keep the pipe drained
                        return new ServerProcess(process, new Uri(m.Groups[1].Value + "/"));
                    }
                throw new InvalidOperationException("quorvix-workshop ended before it served");
            }
            catch
            {
                // The caller has no ServerProcess to dispose at this point, so the child must be
                // ended here or it would outlive the test.
                process.Kill();
                process.Dispose();
                throw;
            }
        }

        public void Kill()
        {
            _process.Kill(); // SIGKILL on Linux
            // Kill only asks for the end of the process. Waiting for it ensures that the old
            // server is gone before a new one starts on its data.
            _process.WaitForExit();
        }

        public void Dispose()
        {
            // The test has usually killed the process already; this covers the second server and a
            // test that failed midway.
            if (!_process.HasExited) Kill();
            _process.Dispose();
        }

        /// <summary>
        /// Captures the address with the port the system chose, from the line the server prints
        /// when it is ready.
        /// </summary>
        [GeneratedRegex(@"serving at (http://127\.0\.0\.1:\d+)")]
        private static partial Regex Serving();
    }
}
