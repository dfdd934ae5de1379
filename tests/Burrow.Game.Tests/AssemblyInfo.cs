// The engine keeps one loop per process (static time, scenes, registries): tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
