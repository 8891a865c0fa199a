using Vantorra.Engine;

namespace Vantorra.Session;

/// <summary>
/// Three copies of every background layer side by side under the background camera. Each frame
/// the copies move against the main camera's movement by the layer's share of it (plus its own
/// drift); when the middle copy has scrolled past the background camera, the copy left behind
/// jumps to the far end, so every layer repeats endlessly.
/// </summary>
public sealed class ParallaxBackgrounds
{
    public const int Copies = 3;

    /// <summary>Per layer, its three copies (copy 0 is the layer's own object).</summary>
    public GameObject[][] backgrounds = Array.Empty<GameObject[]>();
    /// <summary>Per layer, the copy currently in the middle.</summary>
    public int[] currentBackgroundIndex = Array.Empty<int>();
    /// <summary>Main camera position of the previous frame.</summary>
    public Vec3 lastCameraPos;

    private ParallaxLayer[] layers = Array.Empty<ParallaxLayer>();

    public bool HasCopies => backgrounds.Length > 0;

    /// <summary>Destroys every copy made so far, including the layers' own objects.</summary>
    public void Clear()
    {
        foreach (var set in backgrounds)
            foreach (var go in set)
                GameObject.Destroy(go);
        backgrounds = Array.Empty<GameObject[]>();
        currentBackgroundIndex = Array.Empty<int>();
        layers = Array.Empty<ParallaxLayer>();
    }

    /// <summary>
    /// Moves each theme layer under the background camera (keeping its world position) and
    /// places two more copies of it at S and 2S along x, S being the layer's repeat width.
    /// </summary>
    public void Setup(Theme theme, Transform backgroundCamera)
    {
        Clear();
        layers = theme.layers;
        backgrounds = new GameObject[layers.Length][];
        currentBackgroundIndex = new int[layers.Length];
        for (int i = 0; i < layers.Length; i++)
        {
            var layer = layers[i];
            var own = layer.GameObject;
            own.Transform.SetParent(backgroundCamera, true);
            float s = layer.bounds.size.X;
            var p = own.Transform.Position;
            var set = new GameObject[Copies];
            set[0] = own;
            for (int c = 1; c < Copies; c++)
            {
                var copy = Clone(own, backgroundCamera);
                copy.Transform.SetPositionAndRotation(new Vec3(s * c, p.Y, p.Z), System.Numerics.Quaternion.Identity);
                set[c] = copy;
            }
            backgrounds[i] = set;
            currentBackgroundIndex[i] = 1;
        }
    }

    /// <summary>One frame of scrolling and wrapping.</summary>
    /// <param name="cameraPosition">The main camera's world position.</param>
    /// <param name="backgroundCameraX">The background camera's world x.</param>
    /// <param name="dt">Frame time.</param>
    public void Update(Vec3 cameraPosition, float backgroundCameraX, float dt)
    {
        var d = cameraPosition - lastCameraPos;
        lastCameraPos = cameraPosition;
        if (!HasCopies) return;
        for (int i = 0; i < backgrounds.Length; i++)
        {
            var layer = layers[i];
            var move = d * layer.moveSpeedRelativeToCamera + layer.movePerFrame * dt;
            var set = backgrounds[i];
            for (int c = 0; c < set.Length; c++)
                if (GameObject.IsAlive(set[c])) set[c].Transform.Position -= move;

            int k = currentBackgroundIndex[i];
            int next = (k + 1) % Copies, previous = (k + Copies - 1) % Copies;
            float s = layer.bounds.size.X;
            if (set[next].Transform.Position.X < backgroundCameraX)
            {
                set[previous].Transform.Position += new Vec3(s * Copies, 0f, 0f);
                currentBackgroundIndex[i] = next;
            }
            else if (set[previous].Transform.Position.X > backgroundCameraX)
            {
                set[next].Transform.Position -= new Vec3(s * Copies, 0f, 0f);
                currentBackgroundIndex[i] = previous;
            }
        }
    }

    /// <summary>A copy of a background object: its sprites and meshes with their drawing settings, children included.</summary>
    private static GameObject Clone(GameObject source, Transform parent)
    {
        var copy = new GameObject(source.Name, parent) { Layer = source.Layer };
        CopyInto(source, copy);
        return copy;
    }

    private static void CopyInto(GameObject source, GameObject target)
    {
        var t = source.Transform;
        target.Transform.LocalPosition = t.LocalPosition;
        target.Transform.LocalRotation = t.LocalRotation;
        target.Transform.LocalScale = t.LocalScale;
        foreach (var c in source.Components)
        {
            switch (c)
            {
                case Engine.Rendering.SpriteRenderer s:
                    var sr = target.AddComponent<Engine.Rendering.SpriteRenderer>();
                    sr.Sprite = s.Sprite; sr.Color = s.Color; sr.FlipX = s.FlipX; sr.FlipY = s.FlipY;
                    sr.SizeOverride = s.SizeOverride; sr.SortingLayerName = s.SortingLayerName; sr.SortingOrder = s.SortingOrder;
                    sr.Visible = s.Visible;
                    break;
                case Engine.Rendering.MeshRenderer m:
                    var mr = target.AddComponent<Engine.Rendering.MeshRenderer>();
                    mr.Mesh = m.Mesh; mr.Texture = m.Texture; mr.Wrap = m.Wrap; mr.Color = m.Color;
                    mr.SortingLayerName = m.SortingLayerName; mr.SortingOrder = m.SortingOrder;
                    break;
                case Boosters.ConstantRotation r:
                    var cr = target.AddComponent<Boosters.ConstantRotation>();
                    cr.speed = r.speed; cr.rotation = r.rotation; cr.useUnscaled = r.useUnscaled;
                    break;
            }
        }
        foreach (var child in source.Transform.Children)
        {
            var cc = new GameObject(child.Name, target.Transform) { Layer = child.GameObject.Layer };
            CopyInto(child.GameObject, cc);
        }
    }
}
