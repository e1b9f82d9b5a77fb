// The engine and the game keep process-wide state in statics (by design), and every test class
// resets it first; so no two test classes of this assembly may run at the same time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
