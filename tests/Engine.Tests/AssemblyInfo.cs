// The runtime, Time, Input and PlayerPrefs are process-wide: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
