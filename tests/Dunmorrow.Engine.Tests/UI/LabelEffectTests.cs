/*
 * Checks how many text commands a label with an effect adds to the draw list, and in which colours
 * and places. The same label is drawn plain, with a shadow and with an outline. Its own text has
 * to come last, so that it lies over the copies, and the copies take the effect colour's RGB with
 * the label's alpha.
 */
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.UI;

public class LabelEffectTests
{
    [Theory]
    [InlineData(UILabelEffect.None, 1)]
    [InlineData(UILabelEffect.Shadow, 2)]
    [InlineData(UILabelEffect.Outline, 5)]
    public void A_shadow_or_outline_is_drawn_under_the_text_in_the_effect_colour_at_the_labels_alpha(UILabelEffect effect, int texts)
    {
        using var ui = new UIScreen();
        var label = ui.Add<UILabel>("Score", x: 0, y: 30);
        label.text = "Hi";
        label.fontSize = 20;
        label.color = Color.yellow;
        label.alpha = 0.5f;
        label.effectStyle = effect;
        label.effectColor = Color.black;
        label.effectDistance = new Vector2(2f, 3f);
        ui.Frames();

        var list = new UiDrawList();
        UIRoot.Build(list, 1280, 720);
        var cmds = list.Commands;
        Assert.Equal(texts, cmds.Count);
        var main = cmds[^1];
        Assert.Equal(new Color(1f, 1f, 0f, 0.5f), main.textColor);
        // Runs zero times without an effect; for an outline it checks four copies by distance
        // alone, whatever their order.
        for (int i = 0; i < texts - 1; i++)
        {
            Assert.Equal(new Color(0f, 0f, 0f, 0.5f), cmds[i].textColor);
            var offset = cmds[i].textPosition - main.textPosition;
            Assert.Equal(2f, MathF.Abs(offset.X));
            Assert.Equal(3f, MathF.Abs(offset.Y));
        }
        if (effect == UILabelEffect.Shadow) Assert.Equal(new Vector2(2f, 3f), cmds[0].textPosition - main.textPosition); // down and right on screen
    }
}
