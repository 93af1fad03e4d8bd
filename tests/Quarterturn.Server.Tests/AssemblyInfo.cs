// The game's engine keeps its world in statics and the tests start servers on ports of this machine:
// one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
