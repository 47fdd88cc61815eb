using Dunmorrow.Engine;

namespace Dunmorrow.Game.Online;

/// <summary>The account section of the club dialog: the fan code in red for a guest and green for a
/// member, the welcome line, and which of the linking, messages and restore sections show.</summary>
public partial class FanClubController
{
    public static readonly Color MemberColour = new(0f, 1f, 0f, 1f);
    public static readonly Color GuestColour = new(1f, 0f, 0f, 1f);

    /// <summary>Shown to guests: how to link the fan code to a club account.</summary>
    public GameObject? _linkingSection;

    /// <summary>Shown to members: the inbox.</summary>
    public GameObject? _messagesSection;

    /// <summary>The PIN entry, opened by <see cref="_restoreSaveButton"/>.</summary>
    public GameObject? _restoreSection;

    public GameObject? _restoreSaveButton;

    public UIInput? _pinInput;

    /// <summary>The restore-save control: the PIN entry, for guests only.</summary>
    public void ShowRestoreSection()
    {
        if (_token.Length > 0) return;
        SetShown(_restoreSection, true);
        SetShown(_restoreSaveButton, false);
    }

    public void HideRestoreSection()
    {
        SetShown(_restoreSection, false);
        SetShown(_restoreSaveButton, true);
    }

    private void HideRestoreSectionQuietly() => SetShown(_restoreSection, false);

    partial void UpdateAccountSection()
    {
        var dialog = FanClubDialog.instance;
        if (!EngineObject.IsAlive(dialog)) return;
        bool member = _token.Length > 0;
        if (dialog!.welcomeLabel is { } welcome)
        {
            welcome.gameObject.SetActive(_name.Length > 0);
            if (_name.Length > 0) welcome.text = "Welcome " + _name + "!";
        }
        if (dialog.codeLabel is { } code)
        {
            code.text = _fancode.Length > 0 ? _fancode : "...";
            code.color = member ? MemberColour : GuestColour;
        }
        SetShown(_messagesSection, member);
        SetShown(_linkingSection, !member);
        SetShown(_restoreSaveButton, !member);
        SetShown(_restoreSection, false);
    }

    /// <summary>Only while the club dialog is up: a box about the fan code means nothing to a player who
    /// is not looking at the club.</summary>
    partial void ClubDialogEnabled(ref bool enabled)
    {
        var dialog = FanClubDialog.instance;
        enabled = EngineObject.IsAlive(dialog) && dialog!.enabled && dialog.IsShowing();
    }

    private static void SetShown(GameObject? section, bool shown)
    {
        if (EngineObject.IsAlive(section)) section!.SetActive(shown);
    }
}
