namespace Dunmorrow.Engine;

/// <summary>A whole texture (or the part <see cref="uvRect"/> selects) stretched over the widget.
/// Without a texture it draws nothing.</summary>
public sealed class UITexture : UIWidget
{
    public Texture2D? mainTexture
    {
        get => mainTextureValue;
        set => Change(ref mainTextureValue, value);
    }

    [SerializeField] private Texture2D? mainTextureValue;

    /// <summary>The part of the texture drawn, in shares (x, y from the bottom left, width, height).</summary>
    public RectF uvRect
    {
        get => uvRectValue;
        set => Change(ref uvRectValue, value);
    }

    [SerializeField] private RectF uvRectValue = new(0f, 0f, 1f, 1f);

    /// <summary>Loads the texture at a resource path; a path with nothing behind it clears the widget
    /// and logs a warning. Returns whether a texture was found.</summary>
    public bool LoadTexture(string path)
    {
        var tex = string.IsNullOrEmpty(path) ? null : Resources.Load<Texture2D>(path);
        if (tex is null) Log.Warning($"UITexture on {name}: no texture at \"{path}\"");
        mainTexture = tex;
        MarkAsChanged();
        return tex is not null;
    }

    /// <summary>Removes the texture; the widget draws nothing until it gets another.</summary>
    public void Clear()
    {
        mainTexture = null;
        MarkAsChanged();
    }

    /// <summary>Sizes the widget to the texture's pixels (the selected part of them).</summary>
    public override void MakePixelPerfect()
    {
        base.MakePixelPerfect();
        if (mainTexture is null || mainTexture.IsUnloaded) return;
        SetDimensions((int)MathF.Round(mainTexture.width * uvRect.width), (int)MathF.Round(mainTexture.height * uvRect.height));
    }

    protected internal override void OnFill(UIDrawContext ctx)
    {
        var tex = mainTexture;
        if (tex is null || tex.IsUnloaded) return;
        var r = GetDrawRect();
        if (r.width <= 0f || r.height <= 0f) return;
        var d = drawRegion;
        ctx.texture = tex;
        ctx.Quad(r.x, r.y, r.xMax, r.yMax,
            uvRect.x + (uvRect.width * d.X), uvRect.y + (uvRect.height * d.Y),
            uvRect.x + (uvRect.width * d.Z), uvRect.y + (uvRect.height * d.W));
    }
}
