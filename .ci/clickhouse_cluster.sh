#!/usr/bin/env bash
# Two ClickHouse servers on loopback as the two shards of one cluster, "analytics_cluster", each with its own ports
# and its data in DIR/shard-N. Usage:
#   clickhouse_cluster.sh start DIR HTTP_PORT_1 TCP_PORT_1 HTTP_PORT_2 TCP_PORT_2   (returns once both answer)
#   clickhouse_cluster.sh stop DIR
set -euo pipefail
command="$1"
dir="$2"

if [ "$command" = stop ]; then
  for pidfile in "$dir"/shard-*/server.pid; do
    [ -f "$pidfile" ] || continue
    pid="$(cat "$pidfile")"
    kill "$pid" 2>/dev/null || true
    for _ in $(seq 1 50); do kill -0 "$pid" 2>/dev/null || break; sleep 0.1; done
    kill -9 "$pid" 2>/dev/null || true
  done
  exit 0
fi

http=("$3" "$5")
tcp=("$4" "$6")
for n in 0 1; do
  shard="$dir/shard-$((n + 1))"
  mkdir -p "$shard/data" "$shard/tmp" "$shard/log"
  cat > "$shard/config.xml" <<XML
<?xml version="1.0"?>
<yandex>
  <logger><level>warning</level><log>$shard/log/server.log</log><errorlog>$shard/log/error.log</errorlog></logger>
  <listen_host>127.0.0.1</listen_host>
  <timezone>UTC</timezone>
  <http_port>${http[$n]}</http_port>
  <tcp_port>${tcp[$n]}</tcp_port>
  <path>$shard/data/</path>
  <tmp_path>$shard/tmp/</tmp_path>
  <users_config>$shard/users.xml</users_config>
  <default_profile>default</default_profile>
  <default_database>default</default_database>
  <mark_cache_size>67108864</mark_cache_size>
  <uncompressed_cache_size>67108864</uncompressed_cache_size>
  <remote_servers>
    <analytics_cluster>
      <shard><replica><host>127.0.0.1</host><port>${tcp[0]}</port></replica></shard>
      <shard><replica><host>127.0.0.1</host><port>${tcp[1]}</port></replica></shard>
    </analytics_cluster>
  </remote_servers>
</yandex>
XML
  cat > "$shard/users.xml" <<XML
<?xml version="1.0"?>
<yandex>
  <profiles><default><max_memory_usage>2000000000</max_memory_usage></default></profiles>
  <users><default><password></password><networks><ip>127.0.0.1</ip><ip>::1</ip></networks><profile>default</profile><quota>default</quota></default></users>
  <quotas><default></default></quotas>
</yandex>
XML
  "$(command -v clickhouse-server || echo /usr/sbin/clickhouse-server)" --config-file="$shard/config.xml" >"$shard/log/stdout.log" 2>&1 &
  echo $! > "$shard/server.pid"
done
for n in 0 1; do
  for _ in $(seq 1 100); do
    if curl -sf "http://127.0.0.1:${http[$n]}/ping" >/dev/null; then continue 2; fi
    sleep 0.2
  done
  echo "ClickHouse shard $((n + 1)) did not start; its log:" >&2
  cat "$dir/shard-$((n + 1))/log/"*.log >&2 || true
  exit 1
done
echo "ClickHouse cluster up: http://127.0.0.1:${http[0]}/ and http://127.0.0.1:${http[1]}/"
