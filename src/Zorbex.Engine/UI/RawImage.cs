using Zorbex.Engine.Rendering;
namespace Zorbex.Engine.UI;

/// <summary>A whole texture (or a part of it, by <see cref="UvRect"/>) over the rectangle.</summary>
public sealed class RawImage : Graphic
{
    private Texture2D? _texture;
    private Rect _uvRect = new(0f, 0f, 1f, 1f);

    public Texture2D? Texture
    {
        get => _texture;
        set { if (_texture != value) { _texture = value; SetDirty(); } }
    }

    /// <summary>Texture coordinates shown, 0..1 from the top-left.</summary>
    public Rect UvRect
    {
        get => _uvRect;
        set { if (_uvRect != value) { _uvRect = value; SetDirty(); } }
    }

    protected internal override float PreferredSize(int axis) => _texture is null ? -1f : axis == 0 ? _texture.Width : _texture.Height;

    protected internal override void Populate(UiMeshBuilder builder, Rect rect) => builder.AddQuad(rect, DrawColor, _texture, _uvRect);
}
