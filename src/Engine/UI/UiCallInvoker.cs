/*
 * Turns a call written as text into a method call, using reflection once and then the binding
 * stored on the call itself. Invoke reuses that binding while its component is alive and its
 * object active; otherwise Resolve finds the object, then the component, then the method, and
 * TryConvert turns the argument text into the parameter's type. Failed lookups and exceptions
 * thrown by the operation end in the log of the control's runtime.
 */
using System.Globalization;
using System.Reflection;

namespace Engine.UI;

/// <summary>A resolved <see cref="UiCall"/>: the component instance and its operation, kept while the component lives.</summary>
internal sealed class UiCallBinding
{
    public required Component Component;
    public required MethodInfo Method;
    /// <summary>
    /// Converted once, when the call is resolved, so a later change to the call's argument has no
    /// effect while this binding is still in use.
    /// </summary>
    public required object?[] Arguments;
    /// <summary>The operation bound to its component when it takes nothing and returns nothing: called directly, without reflection setting up an invoker at the first clicks.</summary>
    public Action? Direct;
}

/// <summary>
/// Runs the calls of controls. Only public instance operations of the named component type can be
/// called, with no parameter or with one that the call's argument converts to; anything else is a
/// clear error in the debug log and the control goes on with its next call.
/// </summary>
internal static class UiCallInvoker
{
    public static void Invoke(UiCall call, Component control)
    {
        var binding = call.Binding;
        // An inactive object only forces a new lookup, which may reach another object under the
        // same name. Resolve itself does not test for activity, so it can also return the same
        // component.
        if (binding is null || binding.Component.IsDestroyed || !binding.Component.GameObject.ActiveInHierarchy)
        {
            binding = Resolve(call, control, out var error);
            if (binding is null)
            {
                // The old binding stays on the call, but it fails the test above for as long as
                // its component is destroyed or inactive, so the next click looks again.
                control.Runtime.Log.Error($"{control.GameObject.Path} {control.GetType().Name}: cannot call {call.component}.{call.operation} on '{call.target}': {error}");
                return;
            }
            call.Binding = binding;
        }
        try
        {
            // A delegate throws the operation's own exception, while reflection wraps it in
            // TargetInvocationException; the two filters below keep these routes apart, so both
            // log the inner error.
            if (binding.Direct is { } direct) direct();
            else binding.Method.Invoke(binding.Component, binding.Arguments);
        }
        catch (TargetInvocationException ex) when (binding.Direct is null && ex.InnerException is not null)
        {
            Failed(ex.InnerException);
        }
#pragma warning disable CA1031 // What the operation throws is reported as reflection's call reported it, and the control goes on.
        catch (Exception ex) when (binding.Direct is not null)
#pragma warning restore CA1031
        {
            Failed(ex);
        }

        void Failed(Exception inner) =>
            control.Runtime.Log.Error($"{binding.Component.GameObject.Path} {call.component}.{call.operation} failed: {inner.GetType().Name}: {inner.Message}", inner);
    }

    private static UiCallBinding? Resolve(UiCall call, Component control, out string error)
    {
        error = "";
        var runtime = control.Runtime;
        var target = call.target.Length == 0 || call.target == "." ? control.GameObject : runtime.Find(call.target) ?? runtime.FindByPath(call.target);
        if (target is null) { error = "no such object"; return null; }
        Component? component = null;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // Compares the exact runtime type name, without namespace or base classes; the first
            // match in component order wins.
            if (!c.IsDestroyed && c.GetType().Name == call.component) { component = c; break; }
        }
        if (component is null) { error = $"the object has no component {call.component}"; return null; }

        var wantsArgument = call.argument is not null;
        foreach (var method in component.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            // Inherited operations count, except those declared on object. Property setters match
            // by their accessor name: "set_Value" with argument "0.5" sets a Slider's Value.
            if (method.Name != call.operation || method.IsGenericMethodDefinition || method.DeclaringType == typeof(object)) continue;
            var parameters = method.GetParameters();
            if (!wantsArgument && parameters.Length == 0)
                return new UiCallBinding
                {
                    Component = component, Method = method, Arguments = [],
                    Direct = method.ReturnType == typeof(void) ? method.CreateDelegate<Action>(component) : null,
                };
            // Among overloads the first whose type accepts the text wins, and reflection promises
            // no order: "5" fits int, float and string alike.
            if (wantsArgument && parameters.Length == 1 && TryConvert(call.argument!, parameters[0].ParameterType, out var value))
                return new UiCallBinding { Component = component, Method = method, Arguments = [value] };
        }
        error = wantsArgument
            ? $"{call.component} has no public operation {call.operation} taking one argument that '{call.argument}' fits"
            : $"{call.component} has no public operation {call.operation} without arguments";
        return null;
    }

    private static bool TryConvert(string text, Type type, out object? value)
    {
        value = null;
        var inv = CultureInfo.InvariantCulture;
        if (type == typeof(string)) { value = text; return true; }
        if (type == typeof(int) && int.TryParse(text, NumberStyles.Integer, inv, out var i)) { value = i; return true; }
        if (type == typeof(long) && long.TryParse(text, NumberStyles.Integer, inv, out var l)) { value = l; return true; }
        if (type == typeof(float) && float.TryParse(text, NumberStyles.Float, inv, out var f)) { value = f; return true; }
        if (type == typeof(double) && double.TryParse(text, NumberStyles.Float, inv, out var d)) { value = d; return true; }
        if (type == typeof(bool) && bool.TryParse(text, out var b)) { value = b; return true; }
        // TryParse also accepts numbers, so IsDefined rejects those without a member: for
        // FillMethod "2" gives Radial360, while "7" is refused.
        if (type.IsEnum && Enum.TryParse(type, text, ignoreCase: false, out var e) && Enum.IsDefined(type, e!)) { value = e; return true; }
        return false;
    }
}
