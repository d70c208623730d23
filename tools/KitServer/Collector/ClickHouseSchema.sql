-- The analytics events in ClickHouse, on every shard of the cluster "analytics_cluster". Run each statement on
-- each shard (ClickHouse 18.16 runs "ON CLUSTER" only with ZooKeeper). {database} is replaced by the database name.
-- Duplicates (a batch sent again) fold only when parts merge, so the report counts distinct event ids and never
-- relies on a merge having happened.
CREATE DATABASE IF NOT EXISTS {database};
CREATE TABLE IF NOT EXISTS {database}.events
(
    app String,
    day Date,
    time DateTime,
    install String,
    session String,
    event_id String,
    name String,
    service String,
    version String,
    platform String,
    dropped UInt64
) ENGINE = ReplacingMergeTree() PARTITION BY toYYYYMM(day) ORDER BY (app, day, install, event_id);
CREATE TABLE IF NOT EXISTS {database}.events_all AS {database}.events
ENGINE = Distributed(analytics_cluster, {database}, events, cityHash64(install));
