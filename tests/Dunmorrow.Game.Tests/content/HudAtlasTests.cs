using Dunmorrow.Engine;
using Dunmorrow.Game.Content.UI;

namespace Dunmorrow.Game.Tests.Content;

public sealed class HudAtlasTests
{
    // Two painters under one name leave only the later picture: the club's message rows were drawn
    // on the mission card's plate.
    [Fact]
    public void Every_sprite_of_the_interface_atlas_has_a_name_of_its_own()
    {
        using var log = new LogCapture();
        var atlas = HudAtlas.Build();

        Assert.False(log.HasWarning("was added twice"), string.Join("\n", log.Entries.Select(e => e.Message)));
        Assert.True(atlas.HasSprite(MenuSprites.Card));
        Assert.True(atlas.HasSprite(MissionIcons.Card));
    }
}
