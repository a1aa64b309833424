/*
 * Runs a separate process for each round against one shared folder, so every round starts from
 * what the previous kill left behind. The child first prints the number it loaded, which must
 * match what this process read after the last round. After a random delay it is killed, and a
 * store opened here checks that the number, its text and its float belong together. The number
 * read becomes the lower limit for the next round.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Storage;

namespace Lanesplit.Engine.Tests.Storage;

/// <summary>
/// A child process saves self-checking values over and over and is killed at random moments; every file it leaves
/// must load, without any fallback, to values it wrote together, and never to older ones than before.
/// </summary>
public sealed class PreferenceKillTests : IDisposable
{
    private const int Rounds = 12;

    private readonly PrefsFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact(Timeout = 120_000)]
    public async Task KillingASavingProcessAlwaysLeavesAGoodFile()
    {
        // The fixed seed repeats the same delays, 30 to 299 ms, though the point each kill hits in
        // the child still varies.
        var random = new Random(20260105);
        var last = 0;
        for (var round = 0; round < Rounds; round++)
        {
            using var child = StartChild();
            var first = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
            Assert.Equal("start " + last, first);

            await Task.Delay(random.Next(30, 300));
            child.Kill(entireProcessTree: true);
            // The child must be gone before its files are read, or it could still be changing
            // them.
            await child.WaitForExitAsync();

            var log = new Log { WriteToStderr = false };
            using var store = new PreferenceStore(_folder.PrefsPath, log);
            var n = store.GetInt("n");
            // For n = 3 the text must be "v21". Only n = 0, when nothing may have been saved yet,
            // accepts a missing text.
            Assert.Equal("v" + (n * 7L), store.GetString("check", n == 0 ? "v0" : "missing"));
            Assert.Equal(n * 0.1f, store.GetFloat("f"));
            Assert.True(n >= last, $"round {round}: went back from {last} to {n}");
            Assert.Equal(0, log.WarningCount);
            Assert.Empty(_folder.CorruptFiles());
            last = n;
        }

        // Without this, rounds that all read 0 would pass.
        Assert.True(last > 0, "the child never saved");
    }

    private Process StartChild()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "PrefsKillChild.dll");
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add(_folder.Directory);
        return Process.Start(start) ?? throw new InvalidOperationException("cannot start the child");
    }

    /// <summary>
    /// Tries the CLI's own path, then this process, then the folder above the running runtime, and
    /// last a bare "dotnet" left to the system's search path.
    /// </summary>
    private static string DotnetHost()
    {
        var fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromCli) && File.Exists(fromCli))
        {
            return fromCli;
        }

        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            return self;
        }

        // <root>/shared/Microsoft.NETCore.App/<version>/ holds the running runtime; the host sits in <root>.
        var root = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        var host = Path.Combine(root, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
        return File.Exists(host) ? host : "dotnet";
    }
}
