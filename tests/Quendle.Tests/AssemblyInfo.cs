// each test builds its own host (one live host per flow of execution), so test classes run side by side;
// the window tests share the one raylib window through their own collection, which runs one test at a time
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
