// Hosts are cheap, but a few engine facades fall back to the last host made when a test reaches
// them from another flow; running the classes one at a time keeps every test on its own host.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
