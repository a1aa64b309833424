namespace Lanesplit;

/// <summary>Entry point; the command line and hosts are wired in here.</summary>
public static class Program
{
    public static int Main() => 0;
}
