namespace Larkspire.Engine.Core;

/// <summary>
/// Marks a component's field that whoever builds the component (a scene's builder or a template) must set.
/// Such fields are checked as soon as the scene or the template's tree is built, so a builder that forgets one
/// is reported at once, naming the component, the field and the scene, instead of a control that quietly does
/// nothing later.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class SetByBuilderAttribute : Attribute;
