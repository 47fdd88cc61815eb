using Dunmorrow.Engine;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>Loads a texture widget's picture from the game resources on demand and unloads it again,
/// so a large picture (the splash) is held in memory only while it is shown.</summary>
public class TextureUnloader : Behaviour
{
    public static TextureUnloader? instance;

    /// <summary>Resource path of the picture.</summary>
    public string texturePath = "";

    public UITexture? uiTexture;

    protected override void Awake()
    {
        instance = this;
        uiTexture = GetComponent<UITexture>();
    }

    public void LoadTexture()
    {
        // The loader that owns the splash may load it before this component's own creation step.
        uiTexture ??= GetComponent<UITexture>();
        if (uiTexture is null)
        {
            Log.Warning("TextureUnloader on " + name + ": no texture widget found to load the picture into");
            return;
        }
        var tex = Resources.Load<Texture2D>(texturePath);
        if (tex is null) return;
        uiTexture.mainTexture = tex;
        uiTexture.MarkAsChanged();
    }

    public void UnloadTexture()
    {
        uiTexture ??= GetComponent<UITexture>();
        if (uiTexture is null) return;
        var tex = uiTexture.mainTexture;
        uiTexture.mainTexture = null;
        uiTexture.MarkAsChanged();
        if (tex is not null) Resources.UnloadAsset(tex);
    }
}
