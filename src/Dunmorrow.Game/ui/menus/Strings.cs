namespace Dunmorrow.Game.UI.Menus;

/// <summary>Two shared texts of the friends screens.</summary>
public static class Strings
{
    public static string CHOOSE_FRIEND => "CHOOSE FRIEND";

    public static string INVITE_FRIEND => "INVITE FRIEND";
}
