/*
 * Turns parsed content nodes into scene objects in two passes. The building pass goes down the
 * node tree: Build makes an object, or a copy of its template, then Apply sets its fields,
 * components and children. Plain values are set at once, while references to other objects and
 * names of operations go into two queues. ResolveReferences is the second pass and must follow the
 * building, since it empties those queues by looking up paths among finished objects. Trouble
 * found on the way is reported as a SceneFormatException giving the file, line and object path.
 */
using System.Numerics;
using System.Reflection;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Scenes;

/// <summary>
/// Builds objects from content nodes, detached from any scene so nothing comes to life half-made,
/// then resolves references by path once everything named in the file exists.
/// </summary>
internal sealed class ObjectBuilder
{
    /// <summary>
    /// Carries its own resolver because one builder mixes files: a path written in a template is
    /// looked up from that copy's root, one written in the scene by the resolver passed to Build.
    /// </summary>
    private sealed record PendingReference(Component Target, MemberInfo Member, Type MemberType, DataNode Node, string File, string ObjectPath, Func<string, SceneObject?> Resolve);
    /// <summary>
    /// TargetField names the caller's field that holds the target's path. The path itself is not
    /// kept here, as that field may be set after the operation's name is read.
    /// </summary>
    private sealed record PendingOperation(Component Caller, string TargetField, DataNode Node, string File, string ObjectPath, Func<string, SceneObject?> Resolve);

    /// <summary>
    /// Keys are matched by exact case, so "Name" is refused as unknown. A key missing here is an
    /// error in every object node, so a new object setting must be added to this set as well as to
    /// Apply.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys = ["name", "tag", "active", "position", "euler", "scale", "components", "children", "template", "new"];

    private readonly Runtime _runtime;
    private readonly ContentLibrary _content;
    private readonly List<PendingReference> _pending = new();
    private readonly List<PendingOperation> _operations = new();
    /// <summary>
    /// Compares by reference, so two resources that happen to be equal are still held as two.
    /// </summary>
    private readonly HashSet<object> _used = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Names of the templates being built at this moment, outermost first made; it is what stops a
    /// template that contains itself from recursing without end.
    /// </summary>
    private readonly Stack<string> _templateChain = new();
    // Made once per builder, not once per value read.
    private readonly Func<DataNode, Type, object?> _readNamed;

    public ObjectBuilder(Runtime runtime, ContentLibrary content)
    {
        _runtime = runtime;
        _content = content;
        _readNamed = ReadNamed;
    }

    public IReadOnlyCollection<object> UsedResources => _used;

    /// <summary>Builds one object node (and its children). <paramref name="resolve"/> finds referenced paths for this file.</summary>
    public SceneObject Build(DataNode node, string file, string parentPath, Func<string, SceneObject?> resolve, string? nameOverride = null, bool addedToCopy = false)
    {
        ValueReader.Expect(node, DataKind.Object);
        string name = nameOverride ?? node["name"]?.Text ?? node["template"]?.Text ?? "";
        // Used for error messages. A node with only "template": "Turret" under the parent path
        // "Base" gives "Base/Turret".
        string path = parentPath.Length == 0 ? name : $"{parentPath}/{name}";
        try
        {
            foreach (var m in node.Members)
                if (!ObjectKeys.Contains(m.Key))
                    throw new SceneFormatException(file, m.Value.Line, path, $"unknown key \"{m.Key}\"");
            // The mere presence of the key is refused, even with false, unless the parent is a
            // template's copy. Children of plain objects and a template's root both arrive with
            // addedToCopy false.
            if (node["new"] is { } marked && !addedToCopy)
                throw new SceneFormatException(file, marked.Line, path, "\"new\" marks a child added to a template's copy; nothing here is patched");

            SceneObject obj;
            Func<string, SceneObject?> ownResolve = resolve;
            if (node["template"] is { } templateNode)
            {
                var templateName = ValueReader.Expect(templateNode, DataKind.String).Text!;
                var template = LoadTemplate(templateName, file, templateNode.Line, path);
                // If A holds B and B holds A, the chain is A, B when A comes up again, and the
                // build stops here. Two copies of A side by side are fine, as the first is popped
                // before the second starts.
                if (_templateChain.Contains(templateName))
                    throw new SceneFormatException(file, templateNode.Line, path, $"template \"{templateName}\" contains itself");
                _templateChain.Push(templateName);
                try { obj = BuildTemplateRoot(template, node["name"]?.Text ?? template.Name); }
                finally { _templateChain.Pop(); }
            }
            else
            {
                if (node["name"] is null) throw new SceneFormatException(file, node.Line, path, "an object needs a \"name\"");
                obj = new SceneObject(_runtime, name);
            }

            // Runs after the template's copy is complete, so this node's values overwrite the
            // template's. Paths in them go to the resolver of the file that holds this node, not
            // to the template's root.
            Apply(obj, node, file, path, ownResolve, fromTemplate: node["template"] is not null);
            if (nameOverride is not null) obj.Name = nameOverride;
            return obj;
        }
        catch (FormatException e)
        {
            // SceneFormatException does not derive from FormatException, so an error already
            // placed deeper down passes through with its own, more exact line and path.
            throw new SceneFormatException(file, node.Line, path, e.Message);
        }
    }

    /// <summary>
    /// Sets an object from its node. On a template's copy the listed components patch the template's own, and a
    /// listed child without a template of its own patches the copy's child of that name (so a stage can tune a
    /// part deep inside a template, a turret's gun, say). Such a child that names no part is refused unless it is
    /// marked "new": a misspelt part would otherwise be added beside the one it meant to change.
    /// </summary>
    private void Apply(SceneObject obj, DataNode node, string file, string path, Func<string, SceneObject?> resolve, bool fromTemplate)
    {
        if (node["name"] is { } n) obj.Name = ValueReader.Expect(n, DataKind.String).Text!;
        if (node["tag"] is { } tag) obj.Tag = ValueReader.Expect(tag, DataKind.String).Text!;
        if (node["active"] is { } active) obj.SetActive(ValueReader.Expect(active, DataKind.Bool).Bool);
        if (node["position"] is { } pos) obj.LocalPosition = Read<Vector3>(pos, file, path);
        if (node["euler"] is { } euler) obj.LocalEuler = Read<Vector3>(euler, file, path);
        if (node["scale"] is { } scale) obj.LocalScale = Read<Vector3>(scale, file, path);

        if (node["components"] is { } components)
        {
            // Only a template's own components can be patched; anything else listed is added.
            var patchable = obj.Components.ToList();
            foreach (var c in ValueReader.Expect(components, DataKind.Array).Items)
                AddComponent(obj, c, file, path, resolve, patchable);
        }

        if (node["children"] is not { } children) return;
        foreach (var childNode in ValueReader.Expect(children, DataKind.Array).Items)
        {
            // Children of a plain object skip the patch test, so two of them may share a name. On
            // a copy, a null result means the child is to be built and added.
            if (fromTemplate && PatchedChild(obj, childNode, file, path) is { } part)
            {
                string partPath = $"{path}/{part.Name}";
                try
                {
                    // A patched part goes straight to Apply and never through Build, so the key
                    // check has to be made here too.
                    foreach (var m in childNode.Members)
                        if (!ObjectKeys.Contains(m.Key))
                            throw new SceneFormatException(file, m.Value.Line, partPath, $"unknown key \"{m.Key}\"");
                    // Passing fromTemplate on lets the patch reach any depth: the children listed
                    // under this part are matched against the part's own children in turn.
                    Apply(part, childNode, file, partPath, resolve, fromTemplate: true);
                }
                catch (FormatException e)
                {
                    throw new SceneFormatException(file, childNode.Line, partPath, e.Message);
                }
                continue;
            }
            // The child is built whole before it is attached, so a child that fails never hangs
            // half-made under obj.
            Build(childNode, file, path, resolve, addedToCopy: fromTemplate).SetParent(obj, keepWorld: false);
        }
    }

    private static SceneObject? PatchedChild(SceneObject obj, DataNode childNode, string file, string path)
    {
        // These cases are left to Build, which makes the nested template or refuses a node that
        // has neither name nor template.
        if (childNode.Kind != DataKind.Object || childNode["template"] is not null || childNode["name"]?.Text is not { } name) return null;
        bool isNew = childNode["new"] is { } marked && ValueReader.Expect(marked, DataKind.Bool).Bool;
        var children = obj.Children;
        // The first child of the name is taken. Children added earlier from the same list count as
        // well, so two nodes named "Flag", both marked new, fail at the second.
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].Name != name) continue;
            if (isNew) throw new SceneFormatException(file, childNode.Line, $"{path}/{name}", $"\"{name}\" is marked new but the copy already has a part of that name");
            return children[i];
        }
        if (isNew) return null;
        var parts = children.Count == 0 ? "it has none" : "its parts: " + string.Join(", ", children.Select(c => c.Name));
        throw new SceneFormatException(file, childNode.Line, $"{path}/{name}",
            $"no part \"{name}\" to patch ({parts}); mark a child to add with \"new\": true");
    }

    /// <summary>A template's own tree; its internal references resolve against its root.</summary>
    public SceneObject BuildTemplateRoot(Template template, string name)
    {
        SceneObject? root = null;
        SceneObject? ResolveInTemplate(string p)
        {
            // The root is assigned only when Build returns. References are queued during the build
            // and resolved later, so they find it set.
            if (root is null) return null;
            if (p is "" or ".") return root;
            var parts = p.Split('/', 2);
            // Compares with the name stored in the template, since the copy may have been renamed.
            // With a stored root "Turret", "Turret/Gun" and "Gun" both lead to the child "Gun",
            // and "Turret" alone to the root.
            if (parts[0] != template.Root["name"]?.Text) return root.FindChild(p);
            return parts.Length == 1 ? root : root.FindChild(parts[1]);
        }
        _used.Add(template);
        // Passes the template's own file and an empty parent path, so a mistake inside the
        // template is reported where it is written, not where the copy is used.
        root = Build(template.Root, template.File, "", ResolveInTemplate, nameOverride: null);
        // Comes after Build, which has just set the name stored in the template.
        root.Name = name;
        return root;
    }

    private Template LoadTemplate(string name, string file, int line, string path)
    {
        // Turns a missing file into an error at the line that names the template.
        try { return _content.GetTemplate(name); }
        catch (FileNotFoundException) { throw new SceneFormatException(file, line, path, $"no template named \"{name}\""); }
    }

    private void AddComponent(SceneObject obj, DataNode node, string file, string path, Func<string, SceneObject?> resolve, List<Component> patchable)
    {
        ValueReader.Expect(node, DataKind.Object);
        var typeName = node["type"]?.Text ?? throw new SceneFormatException(file, node.Line, path, "a component needs a \"type\"");
        var type = ComponentTypes.Find(typeName) ?? throw new SceneFormatException(file, node.Line, path, $"unknown component type \"{typeName}\"");

        // A template instance may set fields of a component the template already has, one entry per component.
        var component = PatchableOf(patchable, type);
        // Taking the component off the list makes a second entry of its type go on to the next
        // one. If the template has one component of a type and the node lists two, the first entry
        // patches it and the second adds another.
        if (component is not null) patchable.Remove(component);
        else component = obj.Add((Component)Activator.CreateInstance(type)!);
        var members = SettableMembers.Of(type);
        foreach (var (key, value) in node.Members)
        {
            if (key == "type") continue;
            if (!members.TryFind(key, out var member, out var memberType))
                throw new SceneFormatException(file, value.Line, path, $"{typeName} has no field \"{key}\"");
            // The object named may stand later in the file, so only the request is queued. The
            // template's requests are queued before those of the node that patches it, so for the
            // same field the node's is set last and stays.
            if (IsReference(memberType))
            {
                if (value.Kind == DataKind.Null) continue;
                ValueReader.Expect(value, DataKind.String);
                _pending.Add(new PendingReference(component, member, memberType, value, file, path, resolve));
                continue;
            }
            object? converted;
            try { converted = ValueReader.Read(value, memberType, _readNamed); }
            catch (Exception e) when (e is FormatException or OverflowException or FileNotFoundException)
            {
                throw new SceneFormatException(file, value.Line, path, $"{typeName}.{key}: {e.Message}");
            }
            SettableMembers.Set(component, member, converted);
            // An empty name means no operation and is not checked. The check waits because the
            // target's path may be a later key of this same component.
            if (member.GetCustomAttribute<NamesOperationAttribute>() is { } names && converted is string { Length: > 0 })
                _operations.Add(new PendingOperation(component, names.TargetField, value, file, path, resolve));
        }
    }

    private static Component? PatchableOf(List<Component> patchable, Type type)
    {
        // Wants the exact type: an entry naming a base type does not patch a component of a
        // derived one, but adds its own.
        foreach (var c in patchable)
            if (c.GetType() == type) return c;
        return null;
    }

    private object? ReadNamed(DataNode node, Type type)
    {
        if (node.Kind == DataKind.Null) return null;
        var name = ValueReader.Expect(node, DataKind.String).Text!;
        var resource = _content.LoadNamed(type, name);
        _used.Add(resource);
        return resource;
    }

    /// <summary>
    /// Decides which fields wait for ResolveReferences; values of other types are read and set
    /// straight away.
    /// </summary>
    private static bool IsReference(Type t) => t == typeof(SceneObject) || (typeof(Component).IsAssignableFrom(t));

    /// <summary>Fills every reference field, now that every object of the file exists.</summary>
    public void ResolveReferences()
    {
        foreach (var p in _pending)
        {
            // The node was checked to be a string before it was queued, so its text is there.
            var text = p.Node.Text!;
            var target = p.Resolve(text) ?? throw new SceneFormatException(p.File, p.Node.Line, p.ObjectPath, $"nothing at \"{text}\"");
            object value = target;
            if (p.MemberType != typeof(SceneObject))
            {
                // The first component that fits the field's type is taken, derived types included,
                // so the order of components on the target decides between several.
                value = target.Components.FirstOrDefault(p.MemberType.IsInstanceOfType)
                    ?? throw new SceneFormatException(p.File, p.Node.Line, p.ObjectPath, $"\"{text}\" has no {p.MemberType.Name}");
            }
            SettableMembers.Set(p.Target, p.Member, value);
        }
        _pending.Clear();
        // Comes after the references, when every field is set and the target paths can be read
        // from the callers. Emptying both queues lets the builder take further nodes without
        // handling old entries again.
        foreach (var op in _operations) CheckOperation(op);
        _operations.Clear();
    }

    // A name that resolves nowhere would otherwise be met only when a player presses the button.
    private static void CheckOperation(PendingOperation op)
    {
        var text = op.Node.Text!;
        var (typeName, method) = Operations.Split(text);
        Type? type = null;
        if (typeName.Length > 0)
        {
            type = ComponentTypes.Find(typeName)
                ?? throw new SceneFormatException(op.File, op.Node.Line, op.ObjectPath, $"operation \"{text}\": no behaviour type \"{typeName}\"");
            if (Operations.Find(type, method) is null)
                throw new SceneFormatException(op.File, op.Node.Line, op.ObjectPath, $"operation \"{text}\": {typeName} has no operation \"{method}\"");
        }
        // Reads the path from the live component, so a target patched by the scene counts rather
        // than the template's. An empty path means the caller's own object.
        var targetPath = op.Caller.GetType().GetField(op.TargetField)?.GetValue(op.Caller) as string ?? "";
        // A target in another scene is found only in play; one in this file must carry the operation now.
        var target = targetPath.Length == 0 ? op.Caller.Owner : op.Resolve(targetPath);
        if (target is null)
        {
            // With a type given, its operation was already confirmed above; without one, it is
            // enough here that some component type has an operation of that name.
            if (type is null && !ComponentTypes.Any(t => Operations.Find(t, method) is not null))
                throw new SceneFormatException(op.File, op.Node.Line, op.ObjectPath, $"operation \"{text}\": no behaviour has it");
            return;
        }
        // One matching component is enough. When a type is named it must match exactly, so a
        // derived type does not answer for its base.
        foreach (var c in target.Components)
            if ((type is null || c.GetType() == type) && Operations.Find(c.GetType(), method) is not null) return;
        throw new SceneFormatException(op.File, op.Node.Line, op.ObjectPath,
            $"operation \"{text}\": {target.Path} has no {(type is null ? "behaviour with it" : typeName)}");
    }

    private static T Read<T>(DataNode node, string file, string path)
    {
        // The callback for named resources throws, as the values read through here are plain ones
        // such as vectors.
        try { return (T)ValueReader.Read(node, typeof(T), (_, t) => throw new FormatException($"cannot read {t.Name}"))!; }
        catch (FormatException e) { throw new SceneFormatException(file, node.Line, path, e.Message); }
    }
}
