using System.Linq.Expressions;
using System.Runtime.CompilerServices;
using Velmora.Engine;

namespace Velmora.Game;

public static class ComponentExtensions
{
    /// <summary>Adds a new T to the component's object, even when it already has one.</summary>
    public static T AddComponent<T>(this Component component) where T : Component, new()
        => component.gameObject.AddComponent<T>();
}

public static class CollectionExtensions
{
    /// <summary>The entry at index; an index equal to the count first appends a default entry.</summary>
    public static T GetOrGrow<T>(this List<T> list, int index)
    {
        if (index == list.Count) list.Add(default!);
        return list[index];
    }

    /// <summary>A new array in which source entry i sits at (shift + i) modulo the length.</summary>
    public static T[] RotateCopy<T>(this T[] array, int shift)
    {
        int n = array.Length;
        var result = new T[n];
        if (n == 0) return result;
        // Reduce first so a negative or huge shift neither goes negative nor overflows.
        int s = shift % n;
        if (s < 0) s += n;
        for (int i = 0; i < n; i++)
        {
            int j = i + s;
            if (j >= n) j -= n;
            result[j] = array[i];
        }
        return result;
    }
}

public static class EnumConvert
{
    public static T ToEnum<T>(int value) where T : struct, Enum
    {
        if (Unsafe.SizeOf<T>() == sizeof(int)) return Unsafe.As<int, T>(ref value);
        return (T)Enum.ToObject(typeof(T), value);
    }
}

public static class ColorCompare
{
    /// <summary>Stores value and returns true unless the field already equals it (both empty counts as equal).</summary>
    public static bool SetIfChanged<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return false;
        field = value;
        return true;
    }
}

public static class ExpressionExtensions
{
    /// <summary>The name of the member the lambda's body reads: <c>MemberName(() =&gt; x.speed)</c> is "speed".</summary>
    public static string MemberName<T>(this Expression<Func<T>> lambda) => MemberName((LambdaExpression)lambda);

    public static string MemberName<TSource, T>(this Expression<Func<TSource, T>> lambda) => MemberName((LambdaExpression)lambda);

    public static string MemberName(LambdaExpression lambda)
    {
        var body = lambda.Body;
        // A value-typed member read as object arrives wrapped in a conversion.
        while (body is UnaryExpression { NodeType: ExpressionType.Convert or ExpressionType.ConvertChecked } u) body = u.Operand;
        if (body is MemberExpression m) return m.Member.Name;
        throw new ArgumentException("the lambda's body is not a member access", nameof(lambda));
    }
}

public static class ArrayUtil
{
    public static int ArrayLength(Array array) => array.Length;
}

/// <summary>Inspector metadata: a type and a text shown with a field.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false)]
public sealed class TypeNameAttribute : Attribute
{
    public readonly Type type;
    public readonly string text;

    public TypeNameAttribute(Type type, string text)
    {
        this.type = type;
        this.text = text;
    }
}
