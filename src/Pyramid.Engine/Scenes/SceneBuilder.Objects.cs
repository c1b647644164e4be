/*
 * Builds game objects from nodes whose prefabs are already expanded. Create makes one object,
 * applies its properties at once through SetProperty, adds its components, then recurses into the
 * children, so a parent stands in created before its descendants. Component fields are only queued
 * in pending, with the instance name in force, for AssignField to set later. Mistakes go to errors
 * and the build carries on.
 */
using Pyramid.Engine.Core;

namespace Pyramid.Engine.Scenes;

// Creating objects and components from expanded nodes; component fields wait until every object
// exists, since they may name any of them.
public sealed partial class SceneBuilder
{
    private GameObject Create(ObjectNode node, GameObject? parent, string instanceName)
    {
        var go = new GameObject(world, node.Name) { Detached = true };
        created.Add(go);
        createdFrom[go] = node;
        if (parent is not null)
        {
            go.Transform.SetParentDuringBuild(parent.Transform);
        }

        // The instance name is settled before components are queued and children made, since both
        // take it on; an object without the key inherits its parent's.
        foreach (var p in node.Properties)
        {
            if (p.Name == InstanceKey)
            {
                instanceName = ((AtomNode)p.Value).Text;
            }
        }

        foreach (var p in node.Properties)
        {
            SetProperty(go, node, p);
        }

        foreach (var c in node.Components)
        {
            // An unknown kind is reported and skipped with its fields; the object and its other
            // components are still made.
            if (!ComponentRegistry.TryGet(c.Kind, out var type))
            {
                errors.Add(new SceneError(node.File, c.Line, go.Path, "", $"unknown component '{c.Kind}'"));
                continue;
            }

            var component = (Component)Activator.CreateInstance(type)!;
            go.AddComponent(component);
            foreach (var f in c.Fields)
            {
                pending.Add(new PendingField(component, f, node.File, instanceName));
            }

            if (PositiveFieldsOf(type).Length > 0)
            {
                positiveChecks.Add((component, node.File, c.Line));
            }
        }

        foreach (var child in node.Children)
        {
            Create(child, go, instanceName);
        }

        return go;
    }

    private void SetProperty(GameObject go, ObjectNode node, FieldNode p)
    {
        var where = new PendingField(null!, p, node.File, node.Name);
        switch (p.Name)
        {
            // The key is put in by Tag and not by the scene, so it is passed over here rather than
            // reported as an unknown property.
            case InstanceKey:
                return;
            case "tag" when p.Value is AtomNode tag:
                go.Tag = tag.Text;
                return;
            case "active" when TryBool(p.Value, out var active):
                go.SetActiveDuringBuild(active);
                return;
            case "static" when TryBool(p.Value, out var isStatic):
                go.IsStatic = isStatic;
                return;
            case "position" when TryVector(p.Value, out var v):
                go.Transform.LocalPosition = v;
                return;
            case "rotation" when TryVector(p.Value, out var r):
                go.Transform.LocalEulerAngles = r;
                return;
            case "scale" when TryVector(p.Value, out var s):
                go.Transform.LocalScale = s;
                return;
            // Reached when a known name fails its guard, as with an "active" that TryBool refuses;
            // above the guarded cases it would take good values too.
            case "tag" or "active" or "static" or "position" or "rotation" or "scale":
                errors.Add(new SceneError(node.File, p.Line, go.Path, p.Name, NumberProblem(p.Value) ?? "bad value"));
                return;
            default:
                errors.Add(new SceneError(node.File, p.Line, go.Path, p.Name,
                    "unknown property (an object has tag, active, static, position, rotation, scale; components go in 'Kind { }')"));
                return;
        }
    }
}
