namespace Vantorra.Engine.Rendering;

/// <summary>
/// Named float parameters that change how renderers draw. The host understands
/// <see cref="FlashAmount"/> ("_Amount": 0 = normal, 1 = fully white). One material may be
/// shared by several renderers; changing it changes all of them.
/// </summary>
public sealed class Material
{
    /// <summary>Blend towards white (hit and repair flashes).</summary>
    public const string FlashAmount = "_Amount";

    private string[] names = new string[2];
    private float[] values = new float[2];
    private int count;

    public Material(string name = "Material") => Name = name;

    public string Name { get; }

    public void SetFloat(string name, float value)
    {
        for (int i = 0; i < count; i++)
            if (names[i] == name) { values[i] = value; return; }
        if (count == names.Length)
        {
            Array.Resize(ref names, count * 2);
            Array.Resize(ref values, count * 2);
        }
        names[count] = name;
        values[count++] = value;
    }

    /// <summary>The parameter's value, or 0 when it was never set.</summary>
    public float GetFloat(string name)
    {
        for (int i = 0; i < count; i++)
            if (names[i] == name) return values[i];
        return 0f;
    }

    public bool HasFloat(string name)
    {
        for (int i = 0; i < count; i++)
            if (names[i] == name) return true;
        return false;
    }

    public override string ToString() => $"Material({Name})";
}

/// <summary>
/// Base of everything the host draws in the world. An enabled renderer on an active object is
/// in its runtime's <see cref="RenderWorld"/>; <see cref="Visible"/> hides it without leaving.
/// </summary>
public abstract class Renderer : Component
{
    private string sortingLayerName = SortingLayers.Default;
    private int sortingOrder;
    private Material? material;

    internal int worldSlot = -1;
    internal long sequence;
    internal int sortLayerRank;
    internal float sortZ;
    internal int layerRank;
    internal int layerRankVersion = -1;

    /// <summary>Drawn only while true (and while the component is enabled on an active object).</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Shown this frame: visible, enabled and on an active object.</summary>
    public bool IsVisible => Visible && worldSlot >= 0;

    public string SortingLayerName
    {
        get => sortingLayerName;
        set
        {
            value ??= SortingLayers.Default;
            if (sortingLayerName == value) return;
            sortingLayerName = value;
            layerRankVersion = -1;
            World?.MarkSortDirty();
        }
    }

    /// <summary>Order within the sorting layer; higher draws later (on top).</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (sortingOrder == value) return;
            sortingOrder = value;
            World?.MarkSortDirty();
        }
    }

    /// <summary>The renderer's material, shared with whoever else holds it; made on first use.</summary>
    public Material SharedMaterial
    {
        get => material ??= new Material(GetType().Name);
        set => material = value;
    }

    /// <summary>The material if one was set or made, without making one.</summary>
    public Material? MaterialOrNull => material;

    public void SetFloat(string name, float value) => SharedMaterial.SetFloat(name, value);
    public float GetFloat(string name) => material?.GetFloat(name) ?? 0f;

    private RenderWorld? World => worldSlot >= 0 && GameObjectOrNull is not null ? Runtime.GetSystem<RenderWorld>() : null;

    protected internal override void OnEnable() => Runtime.GetSystem<RenderWorld>().Add(this);

    protected internal override void OnDisable() => Runtime.GetSystem<RenderWorld>().Remove(this);
}
