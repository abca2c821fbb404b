using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Scenes;

namespace CheckpointRush.Engine.Templates;

/// <summary>
/// Makes objects from a template in four passes: create objects and components, set member
/// values (references resolve within the copy), attach the roots, then activate — so every
/// Awake sees a complete, bound tree.
/// </summary>
internal static class TemplateInstantiator
{
    public static GameObject Instantiate(Template template, Transform? parent)
    {
        if (template.Roots.Count != 1)
            throw new TemplateException($"{template.Origin}: a scene cannot be instantiated as one object");
        var ctx = new InstanceContext(template.Origin);
        var go = Create(template.Root, ctx);
        Bind(template.Root, ctx);
        Attach(go, parent, EngineRuntime.Current.Scenes.ActiveScene);
        return go;
    }

    public static void InstantiateScene(Template template, Scene scene) => AttachScene(BuildScene(template), scene);

    /// <summary>Passes one and two for a scene: its roots, bound but detached and asleep. A failure leaves nothing behind.</summary>
    public static List<GameObject> BuildScene(Template template)
    {
        var ctx = new InstanceContext(template.Origin);
        var made = new List<GameObject>(template.Roots.Count);
        try
        {
            foreach (var root in template.Roots)
                made.Add(Create(root, ctx));
            foreach (var root in template.Roots)
                Bind(root, ctx);
        }
        catch
        {
            // Nothing has awoken yet: this only takes the objects out of the runtime's lists.
            foreach (var go in ctx.Objects.Values)
                EngineRuntime.Current.DestroyNow(go);
            throw;
        }
        return made;
    }

    public static void AttachScene(List<GameObject> roots, Scene scene)
    {
        foreach (var go in roots)
            Attach(go, null, scene);
    }

    private static void Attach(GameObject go, Transform? parent, Scene scene)
    {
        if (parent is not null)
        {
            go.Transform.SetParent(parent, worldPositionStays: false); // activates through the parent
            return;
        }
        go.SetRootScene(scene);
        scene.AddRoot(go);
        go.RefreshActive();
    }

    /// <summary>Pass one: objects, transforms and bare components, inactive and detached.</summary>
    private static GameObject Create(TemplateNode node, InstanceContext ctx)
    {
        GameObject go;
        if (node.Prefab is not null)
        {
            var inner = new InstanceContext(node.Prefab.Origin);
            go = Create(node.Prefab.Root, inner);
            Bind(node.Prefab.Root, inner);
            if (node.Rect is not null && go.Transform is not RectTransform)
                throw new TemplateException($"{node.Where}: rect values on a prefab without a rectangle transform");
            ApplyObjectValues(go, node, isOverride: true);
        }
        else
        {
            go = new GameObject(node.Name, node.Rect is not null, scene: null, activate: false);
            ApplyObjectValues(go, node, isOverride: false);
        }
        ctx.Objects[node] = go;

        foreach (var entry in node.Components)
        {
            // On a prefab copy, a component entry of a type the copy has overrides its values.
            var existing = node.Prefab is not null ? go.GetComponent(entry.Type) : null;
            if (existing is null)
            {
                if (typeof(Transform).IsAssignableFrom(entry.Type))
                    throw new TemplateException($"{node.Where}: a transform is not listed as a component");
                var c = (Component)Activator.CreateInstance(entry.Type)!;
                go.AddComponentUnactivated(c);
            }
        }
        foreach (var child in node.Children)
        {
            var c = Create(child, ctx);
            c.Transform.SetParent(go.Transform, worldPositionStays: false);
        }
        return go;
    }

    private static void ApplyObjectValues(GameObject go, TemplateNode node, bool isOverride)
    {
        if (!isOverride || node.Name != "GameObject")
            go.Name = node.Name;
        if (node.Tag is not null) go.Tag = node.Tag;
        if (node.Layer is not null) go.Layer = node.Layer.Value;
        if (node.Active is not null) go.SetActiveSelfSilently(node.Active.Value);
        var t = go.Transform;
        if (node.Position is not null) t.LocalPosition = node.Position.Value;
        if (node.Rotation is not null) t.LocalRotation = node.Rotation.Value;
        if (node.Scale is not null) t.LocalScale = node.Scale.Value;
        if (node.Rect is { } r && t is RectTransform rt)
        {
            if (r.AnchorMin is not null) rt.AnchorMin = r.AnchorMin.Value;
            if (r.AnchorMax is not null) rt.AnchorMax = r.AnchorMax.Value;
            if (r.Pivot is not null) rt.Pivot = r.Pivot.Value;
            if (r.AnchoredPosition is not null) rt.AnchoredPosition = r.AnchoredPosition.Value;
            if (r.SizeDelta is not null) rt.SizeDelta = r.SizeDelta.Value;
        }
    }

    /// <summary>Pass two: member values, now that every object of the copy exists.</summary>
    private static void Bind(TemplateNode node, InstanceContext ctx)
    {
        var go = ctx.Objects[node];
        // Components of a plain node were added in entry order after the transform.
        int plainIndex = 1;
        foreach (var entry in node.Components)
        {
            Component target;
            if (node.Prefab is not null)
                target = go.GetComponent(entry.Type)!;
            else
                target = go.Components[plainIndex++];
            foreach (var (member, value) in entry.Fields)
            {
                try
                {
                    member.Set(target, value.Build(ctx));
                }
                catch (TemplateException)
                {
                    throw;
                }
                catch (Exception e)
                {
                    throw new TemplateException($"{node.Where} component {entry.Type.Name} field {member.Name}: {e.Message}", e);
                }
            }
            if (entry.Enabled is { } enabled && target is Behaviour b)
                b.SetEnabledSilently(enabled);
        }
        foreach (var child in node.Children)
            Bind(child, ctx);
    }
}
