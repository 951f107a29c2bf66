using System.Collections;

namespace Larkspire.Engine.Hosting.Automation;

/// <summary>One line of a script, ready to run: each item the step yields lets one frame pass.</summary>
public sealed record ScriptStep(int LineNumber, string Text, Func<AutomationSteps, IEnumerator> Run);
