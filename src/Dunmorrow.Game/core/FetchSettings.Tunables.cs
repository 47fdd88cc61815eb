/*
 * Logs GameParameters.bearStartHealth; building the message is what reads the value.
 */
namespace Dunmorrow.Game.Core;

public partial class FetchSettings
{
    static partial void TouchTunables()
        => Engine.Log.Info("FetchSettings, touching GameParameters to read bear start health = " + GameParameters.bearStartHealth);
}
