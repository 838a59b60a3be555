using System.Globalization;
using System.Reflection;

namespace Engine;

/// <summary>
/// A property marked <see cref="SceneFieldAttribute"/>, seen as a field: the loader, the copier and the content
/// check bind it exactly as they bind fields, by name, type and attributes, and setting it runs its setter. A
/// behaviour makes a scene value a property when it must hear of changes (a collider's size tells the physics).
/// </summary>
internal sealed class ScenePropertyField(PropertyInfo property) : FieldInfo
{
    public PropertyInfo Property { get; } = property;

    public override string Name => Property.Name;
    public override Type FieldType => Property.PropertyType;
    public override Type? DeclaringType => Property.DeclaringType;
    public override Type? ReflectedType => Property.ReflectedType;

    public override FieldAttributes Attributes => Property.GetMethod is { IsPublic: true } ? FieldAttributes.Public : FieldAttributes.Private;

    public override RuntimeFieldHandle FieldHandle => throw new NotSupportedException($"'{Name}' is a property");

    public override object? GetValue(object? obj) => Property.GetValue(obj);

    public override void SetValue(object? obj, object? value, BindingFlags invokeAttr, Binder? binder, CultureInfo? culture) =>
        Property.SetValue(obj, value, invokeAttr, binder, null, culture);

    public override object[] GetCustomAttributes(bool inherit) => Property.GetCustomAttributes(inherit);

    public override object[] GetCustomAttributes(Type attributeType, bool inherit) => Property.GetCustomAttributes(attributeType, inherit);

    public override bool IsDefined(Type attributeType, bool inherit) => Property.IsDefined(attributeType, inherit);

    public override string ToString() => $"{FieldType.Name} {Name}";
}
