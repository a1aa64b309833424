using System.Collections.Concurrent;

namespace Lanesplit.Engine.Audio;

/// <summary>One sound a game registers: its proper name and how its samples are made.</summary>
public readonly record struct SoundRecipe(string Name, Func<string, AudioClip> Make);

/// <summary>
/// A game's sounds, each made from its recipe. Every clip is deferred: handing one out costs nothing, and its samples
/// are synthesized by <see cref="WarmUp"/> or <see cref="WarmUpInBackground"/>, or at first need. Sounds are found
/// by their name or an alias, with case and anything but letters and digits ignored, and a lookup builds no string.
/// </summary>
public sealed class SoundBank
{
    private const int MaxKeyLength = 64;

    // Samples of a clip long enough (music, loops) that what it was mixed from is worth collecting at once.
    private const int LongClip = 2 * AudioClip.DefaultSampleRate;

    private static readonly ParallelOptions AllCores = new();

    // Made beside a running game, two threads have every sound well before it is wanted; more only hold more
    // half-made clips in memory at once.
    private static readonly ParallelOptions BackgroundMaking = new() { MaxDegreeOfParallelism = 2 };

    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip>.AlternateLookup<ReadOnlySpan<char>> _byKey;
    private readonly List<string> _makeOrder;
    private int _warming;

    /// <param name="recipes">Every sound, in the order <see cref="Names"/> lists them.</param>
    /// <param name="aliases">Other names for registered sounds; an alias that clashes with a name is ignored.</param>
    /// <param name="makeFirst">The sounds that take longest to make, started first when all are made together.</param>
    public SoundBank(ReadOnlySpan<SoundRecipe> recipes, ReadOnlySpan<(string Alias, string Name)> aliases = default, ReadOnlySpan<string> makeFirst = default)
    {
        var names = new string[recipes.Length];
        for (var i = 0; i < recipes.Length; i++)
        {
            var (name, make) = recipes[i];
            names[i] = name;
            _clips[Key(name)] = AudioClip.Deferred(name, make);
        }

        foreach (var (alias, name) in aliases)
        {
            _clips.TryAdd(Key(alias), _clips[Key(name)]);
        }

        Names = names;
        _byKey = _clips.GetAlternateLookup<ReadOnlySpan<char>>();
        _makeOrder = [.. makeFirst];
        foreach (var n in names)
        {
            if (!_makeOrder.Contains(n))
            {
                _makeOrder.Add(n);
            }
        }
    }

    /// <summary>Every sound's proper name, in the order registered.</summary>
    public IReadOnlyList<string> Names { get; }

    /// <summary>The sound of this name or alias, or null.</summary>
    public AudioClip? Get(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            return null;
        }

        Span<char> key = stackalloc char[MaxKeyLength];
        return _byKey.TryGetValue(Key(name, key), out var clip) ? clip : null;
    }

    /// <summary>The sound of a name the game registered; throws for any other.</summary>
    public AudioClip Require(string name)
    {
        Span<char> key = stackalloc char[MaxKeyLength];
        return _byKey[Key(name, key)];
    }

    /// <summary>Makes every sound now, on worker threads; returns once all exist.</summary>
    public void WarmUp()
    {
        Interlocked.Exchange(ref _warming, 1);
        MakeAll(background: false);
    }

    /// <summary>
    /// Starts making every sound on worker threads and returns at once; a clip played before it is made starts when
    /// it is. Later calls, and calls after <see cref="WarmUp"/>, do nothing.
    /// </summary>
    public void WarmUpInBackground()
    {
        if (Interlocked.Exchange(ref _warming, 1) == 0)
        {
            _ = Task.Run(() => MakeAll(background: true));
        }
    }

    private void MakeAll(bool background)
    {
        // The slow ones start first and one sound is handed out at a time, so they run side by side while the
        // quick ones fill the other threads.
        Parallel.ForEach(Partitioner.Create(_makeOrder, EnumerablePartitionerOptions.NoBuffering), background ? BackgroundMaking : AllCores, n =>
        {
            // A long clip is mixed from several tracks of its length, all garbage once it is made: collected in the
            // background there and then, the next one reuses their memory instead of adding to it while the game runs.
            if (Require(n).MakeNow().Length > LongClip && background)
            {
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
            }
        });

        // Every sound made, the memory their making took goes back to the system: about a second after the first
        // frame, while the game starts up, a pause of some 15 ms for 5 MB less held as long as it runs.
        if (background)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }
    }

    private static string Key(string name)
    {
        Span<char> buffer = stackalloc char[MaxKeyLength];
        return new string(Key(name, buffer));
    }

    /// <summary>The name's letters and digits in lower case, written into <paramref name="buffer"/>.</summary>
    private static ReadOnlySpan<char> Key(string name, Span<char> buffer)
    {
        var n = 0;
        foreach (var ch in name)
        {
            if (n == buffer.Length)
            {
                break;
            }

            if (char.IsLetterOrDigit(ch))
            {
                buffer[n++] = char.ToLowerInvariant(ch);
            }
        }

        return buffer[..n];
    }
}
