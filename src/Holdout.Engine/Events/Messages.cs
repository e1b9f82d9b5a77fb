namespace Holdout.Engine;

/// <summary>Named messages: a method called by name on every behaviour of one object.</summary>
internal static class Messages
{
    internal static void Send(GameObject go, string method, object? argument, SendMessageOptions options)
    {
        if (go.IsDestroyed) return;
        bool received = false;
        var behaviours = go.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (b.IsDestroyed) continue;
            var type = b.GetType();
            using var scope = new Lifecycle.CallScope(b);
            try
            {
                // A value is passed to a one-parameter overload that takes it; failing that,
                // the parameterless method is called and the value dropped.
                var withArg = argument is not null ? MethodCache.OneArgument(type, method, argument) : null;
                if (withArg is not null) { received = true; withArg(b, argument); continue; }
                var noArg = MethodCache.NoArgument(type, method);
                if (noArg is not null) { received = true; noArg(b); }
            }
            catch (Exception e)
            {
                received = true;
                Lifecycle.ReportException(e.InnerException ?? e, b, method);
            }
        }
        if (!received && options == SendMessageOptions.RequireReceiver)
            Log.Error($"SendMessage {method} has no receiver on '{go.Name}'.");
    }
}
