// Each test starts a whole service and waits on real sockets within real-time bounds; tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
