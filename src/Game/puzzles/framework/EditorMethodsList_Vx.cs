/// <summary>
/// Carrier of the designer method-list record. A list is an ordered <c>List&lt;MethodsList&gt;</c>
/// owned by the component that declares it; <see cref="CallMethods_Vx"/> calls it.
/// </summary>
public sealed class EditorMethodsList_Vx : Behaviour
{
    /// <summary>
    /// One step of a method list: a public method of the component of <see cref="scriptRef"/>'s
    /// type found on <see cref="obj"/> at call time, with one optional argument value.
    /// </summary>
    public sealed class MethodsList
    {
        public SceneObject? obj;
        /// <summary>Only its type counts; anything that is not a component is refused at call time.</summary>
        public EngineObject? scriptRef;
        public int indexScript;
        public int indexMethod;
        public string methodInfoName = "";
        public int intValue;
        public float floatValue;
        public string stringValue = "";
        public SceneObject? objValue;
        public AudioClip? audioValue;

        public MethodsList() { }

        /// <summary>A record calling <paramref name="method"/> of <paramref name="component"/>'s type on its object.</summary>
        public static MethodsList For(Component component, string method) =>
            new() { obj = component.SceneObject, scriptRef = component, methodInfoName = method };
    }
}
