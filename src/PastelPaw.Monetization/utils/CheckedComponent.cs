using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Reflection;
using DressUp.Engine;

namespace PastelPaw.Monetization.Utils;

/// <summary>
/// Base of the game's own components. At creation it links required sibling components into marked fields,
/// reports doubtful settings to the log, initialises the checked components below it and those its fields point
/// to, and only then calls <see cref="OnAwake"/>, so collaborators are linked whatever order the engine creates
/// them in. Findings are error lines; nothing here throws or stops the game.
/// </summary>
/// <remarks>All of it runs on the main thread, inside engine callbacks, while a scene or a copy is set up.</remarks>
public abstract class CheckedComponent : Behaviour
{
    /// <summary>The message broadcast to the hierarchy below; also the public operation's name.</summary>
    public const string InitMessage = nameof(InitCheckedComponent);

    // Runtime state: a copy of a template starts uninitialised, whatever the template went through.
    [NotCopied]
#pragma warning disable IDE1006 // the name the game's scene data and callers use for this member
    private bool isInitialized;
#pragma warning restore IDE1006

    /// <summary>Creation: the one-time initialisation (unless the class opts out), then <see cref="OnAwake"/>.</summary>
    /// <remarks>Main thread. Derived classes override <see cref="OnAwake"/> instead.</remarks>
    protected override void Awake()
    {
        var type = GetType();
        if (Attribute.IsDefined(type, typeof(CanBeAddedInRuntimeAttribute), inherit: false))
        {
            LogInfo("Component " + type.Name + " can be added in runtime, so its creation skips the initialisation (linking and checking)");
        }
        else
        {
            InitCheckedComponent();
        }
        OnAwake();
    }

    /// <summary>Start-up hook of derived classes, called once at creation after the initialisation.</summary>
    protected virtual void OnAwake()
    {
    }

    /// <summary>True once the one-time initialisation has begun.</summary>
    public bool IsCheckedInitialized => isInitialized;

    /// <summary>Links the marked fields (every call), then, on the first call only, validates and initialises.</summary>
    public void InitCheckedComponent()
    {
        var table = FieldTable.For(GetType());
        AutoLink(table);
        if (isInitialized)
        {
            return;
        }
        // Set first, so a cycle of components pointing at each other ends here.
        isInitialized = true;
        Validate(table);
        SceneObject?.BroadcastMessage(InitMessage);
        InitLinked(table);
    }

    /// <summary>The component of <paramref name="type"/> on this object, or null (reported).</summary>
    public Component? GetRequiredComponent(Type type)
    {
        var found = SceneObject?.GetComponent(type);
        if (found is null)
        {
            ReportMissing(type);
        }

        return found;
    }

    public T? GetRequiredComponent<T>() where T : Component => (T?)GetRequiredComponent(typeof(T));

    /// <summary>Every component of <paramref name="type"/> on this object (possibly none, reported).</summary>
    public Component[] GetRequiredComponents(Type type)
    {
        var found = new List<Component>();
        if (SceneObject is not null)
        {
            var all = SceneObject.Components;
            for (int i = 0; i < all.Count; i++)
            {
                if (type.IsInstanceOfType(all[i]) && !all[i].IsDestroyed)
                {
                    found.Add(all[i]);
                }
            }
        }
        if (found.Count == 0)
        {
            ReportMissing(type);
        }

        return found.ToArray();
    }

    public T[] GetRequiredComponents<T>() where T : Component
    {
        var all = GetRequiredComponents(typeof(T));
        var typed = new T[all.Length];
        for (int i = 0; i < all.Length; i++)
        {
            typed[i] = (T)all[i];
        }

        return typed;
    }

    /// <summary>"Class on object Name", as every finding names its place.</summary>
    protected string Location => GetType().Name + " on object " + (SceneObject?.Name ?? "");

    private void ReportMissing(Type type) =>
        LogError("Component " + type.Name + " is required by " + Location + " but the component is missing");

    private void AutoLink(FieldTable table)
    {
        foreach (var level in table.Levels)
        {
            foreach (var f in level.AutoLinkFields)
            {
                var ft = f.FieldType;
                if (ft.IsArray)
                {
                    var element = ft.GetElementType()!;
                    if (!level.Required.Contains(element))
                    {
                        continue;
                    }

                    var found = GetRequiredComponents(element);
                    var typed = Array.CreateInstanceFromArrayType(ft, found.Length);
                    Array.Copy(found, typed, found.Length);
                    f.SetValue(this, typed);
                }
                else if (level.Required.Contains(ft))
                {
                    f.SetValue(this, GetRequiredComponent(ft));
                }
            }
        }
    }

    private void Validate(FieldTable table)
    {
        foreach (var field in table.Configurable)
        {
            object? value = field.Info.GetValue(field.Info.IsStatic ? null : this);
            switch (field.Kind)
            {
                case FieldKind.Number:
                    CheckNumber(field, Convert.ToDouble(value, CultureInfo.InvariantCulture));
                    break;
                case FieldKind.Text:
                    if (string.IsNullOrEmpty((string?)value) && !field.CanBeEmpty)
                    {
                        LogError(field.Info.Name + " is empty in " + Location + ". You should set some text for it in the Inspector");
                    }

                    break;
                case FieldKind.Array:
                    CheckArray(field, (Array?)value);
                    break;
            }
        }
    }

    private void CheckNumber(FieldTable.Checked field, double v)
    {
        string text = v.ToString(CultureInfo.InvariantCulture);
        if (v == 0 && !field.CanBeZero)
        {
            LogError(field.Info.Name + " is " + text + " in " + Location + ". It can't be 0. You should set it to something != 0 in the Inspector");
        }
        else if (v < 0 && !field.CanBeNegative)
        {
            LogError(field.Info.Name + " is " + text + " in " + Location + ". It can't be < 0. You should set it to something >= 0 in the Inspector");
        }
    }

    private void CheckArray(FieldTable.Checked field, Array? array)
    {
        if (array is null)
        {
            return;
        }

        if (array.Length == 0 && !field.CanBeEmpty)
        {
            LogError(field.Info.Name + " array empty in " + Location + ". Make sure you have filled the array in Inspector");
        }

        if (field.CanHaveNullElements || array.GetType().GetElementType()!.IsValueType)
        {
            return;
        }

        foreach (object? element in array)
        {
            if (IsUnset(element))
            {
                LogError("A null element found in array " + field.Info.Name + " in " + Location + ". Make sure you set up the links to all array elemens in Inspector");
                return;
            }
        }
    }

    private static bool IsUnset(object? value) => value switch
    {
        null => true,
        Component c => c.IsDestroyed,
        SceneObject o => o.IsDestroyed,
        _ => false,
    };

    private void InitLinked(FieldTable table)
    {
        foreach (var f in table.LinkedFields)
        {
            object? value = f.GetValue(this);
            if (value is CheckedComponent single)
            {
                single.InitCheckedComponent();
            }
            else if (value is Array array)
            {
                foreach (object? element in array)
                {
                    (element as CheckedComponent)?.InitCheckedComponent();
                }
            }
        }
    }

    private void LogError(string message) => SceneObject?.Engine?.Log.Error(message);

    private void LogInfo(string message) => SceneObject?.Engine?.Log.Info(message);

    private enum FieldKind
    {
        Other = 0,
        Number = 1,
        Text = 2,
        Array = 3,
    }

    /// <summary>What the walks need to know of a class, worked out once per class.</summary>
    private sealed class FieldTable
    {
        private static readonly ConcurrentDictionary<Type, FieldTable> Tables = new();

        public sealed record Level(HashSet<Type> Required, List<FieldInfo> AutoLinkFields);

        public sealed record Checked(FieldInfo Info, FieldKind Kind, bool CanBeZero, bool CanBeNegative, bool CanBeEmpty, bool CanHaveNullElements);

        public List<Level> Levels { get; } = new();

        public List<Checked> Configurable { get; } = new();

        public List<FieldInfo> LinkedFields { get; } = new();

        public static FieldTable For([DynamicallyAccessedMembers(ReflectedMembers.OfComponent)] Type type) =>
            Tables.TryGetValue(type, out var known) ? known : Tables.GetOrAdd(type, Build(type));

        // Each level of the walk is a component type, which keeps its fields (ReflectedMembers.OfComponent on Component).
        [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Every level of the walk is a component, which keeps its fields.")]
        [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every level of the walk is a component, which keeps its fields.")]
        private static FieldTable Build([DynamicallyAccessedMembers(ReflectedMembers.OfComponent)] Type type)
        {
            var table = new FieldTable();
            const BindingFlags visible = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

            for (var level = type; level is not null && level != typeof(CheckedComponent) && typeof(CheckedComponent).IsAssignableFrom(level); level = level.BaseType)
            {
                var required = new HashSet<Type>();
                foreach (var r in level.GetCustomAttributes<RequireComponentAttribute>(inherit: false))
                {
                    foreach (var t in r.Types)
                    {
                        required.Add(t);
                    }
                }

                var autoLink = new List<FieldInfo>();
                foreach (var f in level.GetFields(visible))
                {
                    if (f.IsDefined(typeof(AutoLinkAttribute), inherit: false))
                    {
                        autoLink.Add(f);
                    }
                }

                table.Levels.Add(new Level(required, autoLink));
            }

            foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy))
            {
                var declaring = f.DeclaringType;
                if (declaring is null || declaring == typeof(CheckedComponent) || !typeof(CheckedComponent).IsAssignableFrom(declaring))
                {
                    continue;
                }

                if (f.IsDefined(typeof(HideInInspectorAttribute), false) || f.IsDefined(typeof(NonSerializedAttribute), false) || f.IsLiteral)
                {
                    continue;
                }

                table.Configurable.Add(new Checked(f, KindOf(f.FieldType),
                    f.IsDefined(typeof(CanBeZeroAttribute), false), f.IsDefined(typeof(CanBeNegativeAttribute), false),
                    f.IsDefined(typeof(CanBeEmptyAttribute), false), f.IsDefined(typeof(CanHaveNullElementsAttribute), false)));
            }

            foreach (var f in type.GetFields(visible))
            {
                var ft = f.FieldType;
                var element = ft.IsArray ? ft.GetElementType() : ft;
                if (element is not null && typeof(CheckedComponent).IsAssignableFrom(element))
                {
                    table.LinkedFields.Add(f);
                }
            }
            return table;
        }

        private static FieldKind KindOf(Type t)
        {
            if (t.IsEnum)
            {
                t = Enum.GetUnderlyingType(t);
            }

            if (t == typeof(int) || t == typeof(float) || t == typeof(double))
            {
                return FieldKind.Number;
            }

            if (t == typeof(string))
            {
                return FieldKind.Text;
            }

            if (t.IsArray)
            {
                return FieldKind.Array;
            }

            return FieldKind.Other;
        }
    }
}
