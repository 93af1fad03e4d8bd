// The engine keeps its world in statics (one game, one main thread), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// The game runs on Linux desktops; the tests that set file modes to stage broken saves need it too.
[assembly: System.Runtime.Versioning.SupportedOSPlatform("linux")]
