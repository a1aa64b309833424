/*
 * Checks that only absolute http and https addresses reach the program that opens links.
 * TryGetWebAddress is tested on its own with a table of texts, and Open through an injected start
 * function that records the ProcessStartInfo or throws, so no browser is started. Refusals and
 * failures are read from the return value and the log's warning count.
 */
using System.ComponentModel;
using System.Diagnostics;
using Lanesplit.Ads;
using Lanesplit.Engine.Core;

namespace Lanesplit.Tests.Ads;

public sealed class SafeLinkOpenerTests
{
    /// <summary>
    /// The scheme may be in capitals, but a missing host, a line break or a leading space is
    /// refused. Uri parsing trims leading white space, so parsing alone would not refuse the last
    /// of these.
    /// </summary>
    [Theory]
    [InlineData("https://lanesplit.example/privacy", true)]
    [InlineData("HTTP://lanesplit.example", true)]
    [InlineData("https://lanesplit.example/p?a=1&b=$(reboot)", true)]
    [InlineData("ftp://lanesplit.example/p", false)]
    [InlineData("mailto:someone@lanesplit.example", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("--help", false)]
    [InlineData("https://", false)]
    [InlineData("https://lanesplit.example/\nrm", false)]
    [InlineData(" https://lanesplit.example", false)]
    [InlineData(null, false)]
    public void Only_absolute_web_addresses_pass(string? text, bool accepted)
    {
        Assert.Equal(accepted, SafeLinkOpener.TryGetWebAddress(text, out _));
    }

    [Fact]
    public void The_launcher_starts_without_a_shell_with_the_address_as_its_one_argument()
    {
        using var log = new Log { WriteToStderr = false };
        ProcessStartInfo? started = null;
        var opener = new SafeLinkOpener(log, info =>
        {
            started = info;
            return true;
        });

        Assert.True(opener.Open("https://lanesplit.example/p?a=1&b=2;ls"));

        Assert.NotNull(started);
        Assert.False(started.UseShellExecute);
        // As one entry of ArgumentList the address reaches the launcher whole, and with no shell
        // "&" and ";" remain plain text. Arguments has to stay empty because Process.Start rejects
        // a start info that sets both.
        Assert.Equal("https://lanesplit.example/p?a=1&b=2;ls", Assert.Single(started.ArgumentList));
        Assert.Equal("", started.Arguments);
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal("xdg-open", started.FileName);
        }
    }

    [Fact]
    public void Refusals_and_launch_failures_are_logged_and_nothing_runs()
    {
        using var log = new Log { WriteToStderr = false };
        var starts = 0;
        var opener = new SafeLinkOpener(log, _ =>
        {
            starts++;
            // Process.Start throws this type when the program cannot be found; Open must turn it
            // into false.
            throw new Win32Exception(2, "No such file or directory");
        });

        Assert.False(opener.Open("javascript:alert(1)"));
        // Refused before the start function is reached; the second address gets through to it and
        // fails there. Each adds one warning, hence two in the end.
        Assert.Equal(0, starts);
        Assert.False(opener.Open("https://lanesplit.example"));
        Assert.Equal(1, starts);
        Assert.Equal(2, log.WarningCount);
    }
}
