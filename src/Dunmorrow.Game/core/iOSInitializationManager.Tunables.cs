#pragma warning disable IDE1006 // the type keeps the platform's own spelling

namespace Dunmorrow.Game.Core;

public partial class iOSInitializationManager
{
    private static bool TunablesReady() => true;
}
