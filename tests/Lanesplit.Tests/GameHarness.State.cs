using Lanesplit.Ads;
using Lanesplit.App;

namespace Lanesplit.Tests;

internal sealed partial class GameHarness
{
    /// <summary>
    /// Clears every static the game keeps across engines, so no test sees another's leftovers. Runs when a harness
    /// is made and when it goes. The ad identifiers are configuration the game never changes; only tests set them.
    /// </summary>
    public static void ResetState()
    {
        GameState.Reset();
        GameIDs.Configure(null);
    }
}
