/*
 * Turns JSON text into a reusable tree of nodes and builds live objects from it. Parse checks the
 * numbers, reads the nodes recursively and, once the tree is complete, checks that each reference
 * path leads to a suitable node; a fault it expects is logged and gives null. Instantiate walks
 * the finished tree without changing it, so one template can serve many calls. It creates objects
 * and sets plain fields first, then fills in references, and hands the new objects to the engine's
 * creation steps last. Validation at parse time and resolution at instantiation follow the same
 * path rules and must be changed together.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Velocrag.Engine.Core;

namespace Velocrag.Engine.Content;

/// <summary>
/// An object-tree template (a JSON resource). Instantiating builds the objects, sets the components' fields,
/// resolves references to objects inside the tree, names the root template name + "(Clone)" and runs the
/// creation steps inside the call (or with the scene, while a scene is being built).
/// <code>
/// { "name": "Car_1", "tag": "Player", "layer": 0, "active": true,
///   "position": [0, 0, 0], "rotation": [0, 90, 0], "scale": [1, 1, 1],
///   "components": [ { "type": "SomeComponent", "speed": 3.5, "target": "Body/CoM" } ],
///   "children": [ ... ] }
/// </code>
/// Rotations are Euler degrees. A field whose type is an object, transform or component takes a path of names
/// from the root ("" for the root itself); arrays of them take arrays of paths.
/// </summary>
public sealed class Template
{
    public Template(string path, TemplateNode root)
    {
        Path = path;
        Root = root;
    }

    /// <summary>
    /// Appears in the error logged for an unresolved reference, so it should identify the source of
    /// the template.
    /// </summary>
    public string Path { get; }

    public TemplateNode Root { get; }

    public string Name => Root.Name;

    /// <summary>
    /// A null position or rotation keeps the root's local placement from the template. A given one
    /// replaces it through Position or Rotation, not through the Local properties that Build sets.
    /// </summary>
    public GameObject Instantiate(EngineRuntime engine, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var created = new List<GameObject>();
        var pending = new List<(Component, TemplateNode.FieldSpec)>();
        // A counter rather than a flag, so an Instantiate nested in another suspended stretch does
        // not end the outer suspension when it lowers the count.
        engine.SuspendCreation++;
        GameObject root;
        try
        {
            root = Build(engine, Root, parent, created, pending);
            // Renaming before references are resolved does no harm, because paths begin with a
            // child of the root and do not contain the root's own name.
            root.Name = Root.Name + "(Clone)";
            if (rotation is { } r)
            {
                root.transform.Rotation = r;
            }

            if (position is { } p)
            {
                root.transform.Position = p;
            }

            // References wait until the whole tree exists, since a component may point to an
            // object built after it, such as a root component naming "Body/CoM".
            foreach (var (component, field) in pending)
            {
                SetReference(engine, root, component, field);
            }
        }
        finally
        {
            // Lowered even when building throws, otherwise the engine would stay suspended for
            // whatever is created later.
            engine.SuspendCreation--;
        }

        // Runs after the references are set and the counter is lowered, so creation steps see
        // filled fields. The list holds parents before their children.
        engine.FinishCreation(created);
        return root;
    }

    /// <summary>
    /// Builds one node and then its subtree, depth first. Adds each object to created, and each
    /// reference field to pending for the caller to resolve.
    /// </summary>
    private GameObject Build(EngineRuntime engine, TemplateNode node, Transform? parent, List<GameObject> created, List<(Component, TemplateNode.FieldSpec)> pending)
    {
        var go = new GameObject(engine, node.Name, parent) { Tag = node.Tag, Layer = node.Layer };
        created.Add(go);
        go.transform.LocalPosition = node.Position;
        go.transform.LocalRotation = node.Rotation;
        go.transform.LocalScale = node.Scale;
        if (!node.Active)
        {
            go.SetActive(false);
        }

        foreach (var spec in node.Components)
        {
            var component = (Component)Activator.CreateInstance(spec.Type)!;
            foreach (var field in spec.Fields)
            {
                // A non-null path list is what marks a field as a reference.
                if (field.ReferencePaths != null)
                {
                    pending.Add((component, field));
                    continue;
                }

                // An immutable value such as a speed of 3.5 is reused as parsed. Anything else is
                // deserialized again for each instance, so two copies do not share one mutable
                // list, for example.
                var value = field.IsShared ? field.Shared : field.Json.Deserialize(field.MemberType, engine.Components.JsonOptions);
                SetMember(component, field.Member, value);
            }

            // Added after its plain fields are set, so the component already carries its template
            // values when it joins the object. Its reference fields are still unset here.
            go.AddComponent(component);
        }

        foreach (var child in node.Children)
        {
            Build(engine, child, go.transform, created, pending);
        }

        return go;
    }

    /// <summary>
    /// Resolves the paths of one field against the new root and stores a single object, an array or
    /// a list. A path that finds nothing is logged and stored as null, without stopping the
    /// instantiation.
    /// </summary>
    private void SetReference(EngineRuntime engine, GameObject root, Component component, TemplateNode.FieldSpec field)
    {
        var elementType = field.ReferenceElementType!;
        var resolved = new List<object?>();
        foreach (var path in field.ReferencePaths!)
        {
            var t = path.Length == 0 || path == "." ? root.transform : root.transform.Find(path);
            object? value = null;
            if (t != null)
            {
                value = elementType == typeof(GameObject) ? t.gameObject : elementType == typeof(Transform) ? t : t.gameObject.GetComponent(elementType);
            }

            if (value == null)
            {
                engine.Log.LogError("template \"" + Path + "\": reference \"" + path + "\" of " + component.GetType().Name + "." + field.Member.Name + " not found");
            }

            // Nulls are added too, so element i of a collection still belongs to path i.
            resolved.Add(value);
        }

        if (!field.IsReferenceCollection)
        {
            // ParseComponent stores exactly one path for a field that is not a collection, so
            // index 0 exists.
            SetMember(component, field.Member, resolved[0]);
            return;
        }

        if (field.MemberType.IsArray)
        {
            // Created with the exact element type, because reflection would refuse to put an
            // object[] into a field of type GameObject[], for instance.
            var array = Array.CreateInstance(elementType, resolved.Count);
            for (var i = 0; i < resolved.Count; i++)
            {
                array.SetValue(resolved[i], i);
            }

            SetMember(component, field.Member, array);
        }
        else
        {
            // ReferenceType accepts only arrays and List<>, so the member type here is a closed
            // List<> that can be created and filled through IList.
            var list = (IList)Activator.CreateInstance(field.MemberType)!;
            foreach (var v in resolved)
            {
                list.Add(v);
            }

            SetMember(component, field.Member, list);
        }
    }

    /// <summary>
    /// Handles the two member kinds FindMember can return; a property goes through its setter.
    /// </summary>
    internal static void SetMember(object target, MemberInfo member, object? value)
    {
        if (member is FieldInfo f)
        {
            f.SetValue(target, value);
        }
        else if (member is PropertyInfo p)
        {
            p.SetValue(target, value);
        }
    }

    /// <summary>Whether values of the type may be shared between instances.</summary>
    internal static bool IsImmutable(Type t) => t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) ||
        (t.IsValueType && t.Namespace is "System.Numerics" or "System");

    /// <summary>Object-reference element type of a field type, or null.</summary>
    internal static Type? ReferenceType(Type t, out bool collection)
    {
        // Stays false for a single reference and for a null result; only the array and list cases
        // set it.
        collection = false;
        if (IsObjectReference(t))
        {
            return t;
        }

        if (t.IsArray && IsObjectReference(t.GetElementType()!))
        {
            collection = true;
            return t.GetElementType();
        }

        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && IsObjectReference(t.GetGenericArguments()[0]))
        {
            collection = true;
            return t.GetGenericArguments()[0];
        }

        // Null tells ParseComponent to read the value as ordinary JSON instead of as paths.
        return null;
    }

    private static bool IsObjectReference(Type t) => t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t);

    /// <summary>Parses a template; on any fault logs an error naming the source and returns null.</summary>
    public static Template? Parse(string json, string path, ComponentRegistry registry, DebugLog log)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            // Checked over the whole document before any node is read. JSON grammar allows a
            // number like 1e999, which lies beyond the range of a double.
            if (JsonNumberCheck.FindNonFinite(doc.RootElement) is { } number)
            {
                throw new TemplateException(number + " is not a finite number");
            }

            var root = ParseNode(doc.RootElement, registry, "");
            // Needs the complete tree, since a path may name a node that is parsed later. The
            // first argument is where lookups start, the second is the node being checked.
            ValidateReferences(root, root, "");
            return new Template(path, root);
        }
        catch (Exception e) when (e is JsonException or TemplateException or FormatException or InvalidOperationException or NotSupportedException or ArgumentException)
        {
            // Wrong value kinds arrive here as well: GetBoolean on a number throws
            // InvalidOperationException, and GetInt32 on 1.5 throws FormatException. Exception
            // types not listed in the filter go on to the caller.
            log.LogError("template \"" + path + "\": " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Reads one object and its subtree. The where argument is the parent's path for messages,
    /// empty at the root. Absent keys keep the defaults of TemplateNode, and a repeated key takes
    /// its last value.
    /// </summary>
    private static TemplateNode ParseNode(JsonElement e, ComponentRegistry registry, string where)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new TemplateException("object" + At(where) + " must be a JSON object");
        }

        var node = new TemplateNode();
        var opts = registry.JsonOptions;
        foreach (var prop in e.EnumerateObject())
        {
            switch (prop.Name)
            {
                case "name":
                    node.Name = prop.Value.GetString() ?? throw new TemplateException("name" + At(where) + " must be a string");
                    break;
                case "tag":
                    node.Tag = prop.Value.GetString() ?? GameObject.Untagged;
                    break;
                case "layer":
                    node.Layer = prop.Value.GetInt32();
                    break;
                case "active":
                    node.Active = prop.Value.GetBoolean();
                    break;
                case "position":
                    node.Position = prop.Value.Deserialize<Vector3>(opts);
                    break;
                case "rotation":
                    node.Rotation = prop.Value.Deserialize<Quaternion>(opts);
                    break;
                case "scale":
                    node.Scale = prop.Value.Deserialize<Vector3>(opts);
                    break;
                // Accepted here but read after the loop, because their messages need the node's
                // name and "name" may come later in the JSON.
                case "components":
                case "children":
                    break;
                default:
                    throw new TemplateException("unknown key \"" + prop.Name + "\"" + At(where));
            }
        }

        // With where "Car_1" and name "Body" this gives "Car_1/Body". Unlike reference paths,
        // these message paths include the root's name.
        var here = where.Length == 0 ? node.Name : where + "/" + node.Name;
        if (e.TryGetProperty("components", out var comps))
        {
            foreach (var c in comps.EnumerateArray())
            {
                node.Components.Add(ParseComponent(c, registry, here));
            }
        }

        if (e.TryGetProperty("children", out var children))
        {
            foreach (var c in children.EnumerateArray())
            {
                node.Children.Add(ParseNode(c, registry, here));
            }
        }

        return node;
    }

    /// <summary>
    /// Sorts each field into one of three forms: paths to resolve per instance, one shared
    /// immutable value, or JSON to deserialize per instance.
    /// </summary>
    private static TemplateNode.ComponentSpec ParseComponent(JsonElement e, ComponentRegistry registry, string where)
    {
        // The kind is tested first because TryGetProperty throws on an element that is not an
        // object.
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("type", out var typeProp) || typeProp.ValueKind != JsonValueKind.String)
        {
            throw new TemplateException("a component of \"" + where + "\" has no \"type\"");
        }

        var typeName = typeProp.GetString()!;
        var type = registry.Find(typeName) ?? throw new TemplateException("unknown component type \"" + typeName + "\" on \"" + where + "\"");
        var spec = new TemplateNode.ComponentSpec(type);
        foreach (var prop in e.EnumerateObject())
        {
            if (prop.Name == "type")
            {
                continue;
            }

            var member = FindMember(type, prop.Name) ??
                throw new TemplateException(typeName + " on \"" + where + "\" has no field \"" + prop.Name + "\"");
            var memberType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
            var refType = ReferenceType(memberType, out var collection);
            if (refType != null)
            {
                string[] paths;
                if (collection)
                {
                    if (prop.Value.ValueKind != JsonValueKind.Array)
                    {
                        throw new TemplateException(typeName + "." + prop.Name + " on \"" + where + "\" must be an array of object paths");
                    }

                    // An empty array is valid and gives an empty collection. A null element is
                    // reported here, while a number makes GetString throw and is caught in Parse.
                    paths = prop.Value.EnumerateArray().Select(x => x.GetString() ?? throw new TemplateException(typeName + "." + prop.Name + " on \"" + where + "\": paths must be strings")).ToArray();
                }
                else
                {
                    // JSON null is refused too; to leave a single reference unset, omit the key.
                    if (prop.Value.ValueKind != JsonValueKind.String)
                    {
                        throw new TemplateException(typeName + "." + prop.Name + " on \"" + where + "\" must be an object path (a string)");
                    }

                    paths = [prop.Value.GetString()!];
                }

                spec.Fields.Add(new TemplateNode.FieldSpec
                {
                    Member = member,
                    MemberType = memberType,
                    ReferencePaths = paths,
                    ReferenceElementType = refType,
                    IsReferenceCollection = collection,
                });
                continue;
            }

            object? parsed;
            try
            {
                // Parsed even when the result is not kept, so a bad value fails while the template
                // loads rather than at each instantiation.
                parsed = prop.Value.Deserialize(memberType, registry.JsonOptions);
            }
            catch (JsonException ex)
            {
                throw new TemplateException(typeName + "." + prop.Name + " on \"" + where + "\": expected " + memberType.Name + " (" + ex.Message + ")");
            }

            var shared = IsImmutable(memberType);
            // The JSON is cloned because Parse disposes its document on return, while Build reads
            // this element later.
            spec.Fields.Add(new TemplateNode.FieldSpec
            {
                Member = member,
                MemberType = memberType,
                Json = prop.Value.Clone(),
                Shared = shared ? parsed : null,
                IsShared = shared,
            });
        }

        return spec;
    }

    /// <summary>
    /// Tries an exact name over fields and properties first, then repeats ignoring case, so with
    /// members "speed" and "Speed" each key finds its own. Within a pass, fields come before
    /// properties.
    /// </summary>
    private static MemberInfo? FindMember(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        foreach (var comparison in new[] { StringComparison.Ordinal, StringComparison.OrdinalIgnoreCase })
        {
            foreach (var f in type.GetFields(flags))
            {
                // Readonly fields are passed over, so a template naming one gets the "has no
                // field" error unless another member matches.
                if (!f.IsInitOnly && string.Equals(f.Name, name, comparison))
                {
                    return f;
                }
            }

            foreach (var p in type.GetProperties(flags))
            {
                // Needs a public setter and no index parameters. Of the properties declared by
                // Component and Behaviour themselves, only "enabled" may be set from a template.
                if (p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0 && string.Equals(p.Name, name, comparison) &&
                    (p.DeclaringType != typeof(Component) && p.DeclaringType != typeof(Behaviour) || p.Name == "enabled"))
                {
                    return p;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Walks the tree and throws at the first reference whose target node, or the component type
    /// wanted on it, is absent.
    /// </summary>
    private static void ValidateReferences(TemplateNode root, TemplateNode node, string where)
    {
        foreach (var spec in node.Components)
        {
            foreach (var field in spec.Fields)
            {
                if (field.ReferencePaths == null)
                {
                    continue;
                }

                foreach (var path in field.ReferencePaths)
                {
                    // The same root rule as in SetReference: "" and "." both mean the root.
                    var target = path.Length == 0 || path == "." ? root : FindNode(root, path);
                    if (target == null)
                    {
                        throw new TemplateException(spec.Type.Name + "." + field.Member.Name + " on \"" + (where.Length == 0 ? node.Name : where) + "\": no object \"" + path + "\"");
                    }

                    var t = field.ReferenceElementType!;
                    // Objects and transforms need no entry in "components". For other types a
                    // derived component satisfies a field of its base type.
                    if (t != typeof(GameObject) && t != typeof(Transform) && !target.Components.Exists(c => t.IsAssignableFrom(c.Type)))
                    {
                        throw new TemplateException(spec.Type.Name + "." + field.Member.Name + ": object \"" + path + "\" has no " + t.Name);
                    }
                }
            }
        }

        var here = where.Length == 0 ? node.Name : where + "/" + node.Name;
        foreach (var child in node.Children)
        {
            ValidateReferences(root, child, here);
        }
    }

    /// <summary>
    /// Follows names downward from the root's children: "Body/CoM" finds child "Body", then its
    /// child "CoM". Case matters, the first of equally named siblings wins, and a name containing
    /// "/" cannot be reached.
    /// </summary>
    private static TemplateNode? FindNode(TemplateNode root, string path)
    {
        var n = root;
        foreach (var part in path.Split('/'))
        {
            n = n.Children.Find(c => string.Equals(c.Name, part, StringComparison.Ordinal));
            if (n == null)
            {
                return null;
            }
        }

        return n;
    }

    /// <summary>
    /// Gives " in "Car_1/Body"" for a nested place and nothing at the root, so it can be appended
    /// to a message as it is.
    /// </summary>
    private static string At(string where) => where.Length == 0 ? "" : " in \"" + where + "\"";

    /// <summary>
    /// Carries a message from the parsing helpers to the catch in Parse, which logs it, so callers
    /// of Parse see null instead.
    /// </summary>
    private sealed class TemplateException(string message) : Exception(message);
}
