// Engine state is global: tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
