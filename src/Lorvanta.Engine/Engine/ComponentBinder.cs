/*
 * Fills component fields from the screen's layout by reflection, then checks the buttons against
 * the components. Bind takes the field name itself as the node or picture name, and the first
 * mismatch stops it with a LayoutException. FindHandler answers separately whether one component
 * offers a method under a given name.
 */
using System.Reflection;

namespace Lorvanta.Platform.Engine;

/// <summary>Binds public node and picture fields of components to the layout by name, and checks every button's handler.</summary>
internal static class ComponentBinder
{
    private const BindingFlags PublicInstance = BindingFlags.Public | BindingFlags.Instance;

    public static void Bind(Screen screen)
    {
        var layoutName = screen.Layout.Name;
        // Ranges are expanded once here, so each picture field costs one case-sensitive lookup.
        var pictures = screen.Layout.PictureNames().ToHashSet(StringComparer.Ordinal);
        foreach (var component in screen.Components)
        {
            foreach (var field in component.GetType().GetFields(PublicInstance))
            {
                if (field.FieldType == typeof(Node))
                {
                    var node = screen.Nodes.Find(field.Name)
                        ?? throw new LayoutException($"{layoutName}: {component.GetType().Name}.{field.Name} needs a node named '{field.Name}', and the layout has none");
                    field.SetValue(component, node);
                }
                else if (field.FieldType == typeof(Picture))
                {
                    if (!pictures.Contains(field.Name))
                    {
                        throw new LayoutException($"{layoutName}: {component.GetType().Name}.{field.Name} needs a picture named '{field.Name}', and the layout lists none");
                    }

                    field.SetValue(component, new Picture(field.Name));
                }
            }
        }

        // Checked for hidden nodes too, so a misspelt handler fails here and not at the press.
        foreach (var button in screen.Nodes.All)
        {
            foreach (var handler in button.Handlers.Where(handler => screen.ResolveHandler(handler) is null))
            {
                throw new LayoutException($"{layoutName}: button '{button.Name}' calls '{handler}', and no component of the screen has that handler");
            }
        }
    }

    /// <summary>A public parameterless method of the component that a button may call.</summary>
    public static MethodInfo? FindHandler(Component component, string name)
    {
        var method = component.GetType().GetMethod(name, PublicInstance, Type.EmptyTypes);
        // Methods inherited unchanged from Component or object are no handlers: a bare Start gives
        // null, but a class that overrides Start exposes it. Update(float) never matches, because
        // only empty parameter lists are looked up.
        return method is not null && method.DeclaringType != typeof(Component) && method.DeclaringType != typeof(object)
            ? method
            : null;
    }
}
