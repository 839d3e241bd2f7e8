#!/usr/bin/env bash
# A three-node MariaDB Galera cluster on this machine, for the cluster tests and for trying the server on one.
# Every node runs as the mysql account on its own loopback address (127.0.0.2, .3, .4) with one client port, its own
# datadir, socket and log under the base folder; state transfer by rsync. Nothing of the machine's own MariaDB service
# (its port, socket, datadir or configuration files) is used.
#
#   scripts/galera.sh start      installs galera-4 and rsync when missing, starts the three nodes (a no-op when they run)
#   scripts/galera.sh stop       stops every node (and the stand-alone server) and removes the base folder
#   scripts/galera.sh solo       starts a stand-alone server with the nodes' settings, replication off, on the address
#                                after node 3 (the benchmarks compare the cluster with it)
#   scripts/galera.sh env        the environment the cluster tests read (eval "$(scripts/galera.sh env)")
#   scripts/galera.sh kill N     SIGKILL of node N (1 to 3); pause N / resume N: SIGSTOP / SIGCONT
#   scripts/galera.sh isolate N  cuts node N off the others (gmcast.isolate): it leaves the primary component
#   scripts/galera.sh rejoin N   ends node N however it is (stopped, cut off) and starts it again into the cluster
#
# CORVAINE_GALERA_DIR (default /tmp/corvaine-galera) is the base folder, CORVAINE_GALERA_PORT (14306) the client port
# of every node; the group port is that plus 261, the incremental-transfer port plus 262, rsync's plus 138.
# CORVAINE_GALERA_FIRST_ADDRESS (127.0.0.2) is node 1's address, the others follow it: a second cluster beside the
# tests' one takes another address, port and folder.
set -euo pipefail

BASE=${CORVAINE_GALERA_DIR:-/tmp/corvaine-galera}
PORT=${CORVAINE_GALERA_PORT:-14306}
GROUP_PORT=$((PORT + 261))
IST_PORT=$((PORT + 262))
SST_PORT=$((PORT + 138))
USER_NAME=${CORVAINE_TEST_MYSQL_USER:-corvaine_test}
USER_PASS=${CORVAINE_TEST_MYSQL_PASSWORD:-corvaine-test-password}
NODES=(1 2 3)
FIRST_ADDRESS=${CORVAINE_GALERA_FIRST_ADDRESS:-127.0.0.2}
ADDRESS_PREFIX=${FIRST_ADDRESS%.*}
ADDRESS_FIRST=${FIRST_ADDRESS##*.}

log() { echo "galera: $*" >&2; }
address() { echo "$ADDRESS_PREFIX.$((ADDRESS_FIRST + $1 - 1))"; }
node_dir() { echo "$BASE/node$1"; }
socket() { echo "$(node_dir "$1")/mysqld.sock"; }
pid_of() { cat "$(node_dir "$1")/mysqld.pid" 2>/dev/null || true; }
running() { local pid; pid=$(pid_of "$1"); [ -n "$pid" ] && kill -0 "$pid" 2>/dev/null; }
sql() { local node=$1; shift; mariadb --no-defaults --protocol=socket --socket="$(socket "$node")" -uroot -N -B -e "$*"; }
synced() { [ "$(sql "$1" "SHOW STATUS LIKE 'wsrep_local_state_comment'" 2>/dev/null | cut -f2)" = "Synced" ]; }

install_packages() {
  local missing=()
  for package in galera-4 rsync mariadb-server; do
    dpkg-query -W -f='${Status}' "$package" 2>/dev/null | grep -q "install ok installed" || missing+=("$package")
  done
  if [ ${#missing[@]} -gt 0 ]; then
    log "installing ${missing[*]}"
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq >&2 || true
    apt-get install -y -qq "${missing[@]}" >&2
  fi
}

provider_path() {
  for candidate in /usr/lib/galera/libgalera_smm.so /usr/lib/libgalera_smm.so /usr/lib/x86_64-linux-gnu/galera/libgalera_smm.so; do
    [ -f "$candidate" ] && { echo "$candidate"; return; }
  done
  log "libgalera_smm.so not found"; exit 1
}

# Node 4 is the stand-alone server of the benchmarks' comparison (scripts/galera.sh solo): the nodes' settings
# without replication, syncing every commit unless CORVAINE_GALERA_SOLO_FLUSH says otherwise.
SOLO=4

write_config() {
  local node=$1 dir members flush=2
  dir=$(node_dir "$node")
  members=$(for n in "${NODES[@]}"; do printf '%s:%s,' "$(address "$n")" "$GROUP_PORT"; done)
  [ "$node" = "$SOLO" ] && flush=${CORVAINE_GALERA_SOLO_FLUSH:-1}
  cat >"$dir/my.cnf" <<EOF
[mysqld]
user = mysql
datadir = $dir/data
socket = $(socket "$node")
pid-file = $dir/mysqld.pid
log-error = $dir/error.log
bind-address = $(address "$node")
port = $PORT
skip-name-resolve
max_connections = 500
innodb_buffer_pool_size = 64M
innodb_log_file_size = 48M
innodb_flush_log_at_trx_commit = $flush
binlog_format = ROW
binlog_row_image = MINIMAL
binlog_annotate_row_events = OFF
default_storage_engine = InnoDB
innodb_autoinc_lock_mode = 2
EOF
  [ "$node" = "$SOLO" ] && return
  cat >>"$dir/my.cnf" <<EOF
wsrep_on = ON
wsrep_provider = $(provider_path)
wsrep_cluster_name = corvaine_test_cluster
wsrep_cluster_address = gcomm://${members%,}
wsrep_node_name = node$node
wsrep_node_address = $(address "$node"):$GROUP_PORT
wsrep_provider_options = "gmcast.listen_addr=tcp://$(address "$node"):$GROUP_PORT;ist.recv_addr=$(address "$node"):$IST_PORT;gcache.size=64M;evs.suspect_timeout=PT3S;evs.inactive_timeout=PT6S;evs.keepalive_period=PT0.5S;evs.install_timeout=PT6S"
wsrep_sst_method = rsync
wsrep_sst_receive_address = $(address "$node"):$SST_PORT
wsrep_slave_threads = 2
EOF
}

start_node() {
  local node=$1 dir
  dir=$(node_dir "$node")
  shift
  # Started in its own session, so that the caller's job control and signals do not reach it.
  setsid /usr/sbin/mariadbd --defaults-file="$dir/my.cnf" "$@" </dev/null >>"$dir/console.log" 2>&1 &
}

wait_synced() {
  local node=$1
  for _ in $(seq 1 240); do
    synced "$node" && return 0
    running "$node" || [ -z "$(pid_of "$node")" ] || { log "node$node stopped; see $(node_dir "$node")/error.log"; tail -20 "$(node_dir "$node")/error.log" >&2; exit 1; }
    sleep 0.5
  done
  log "node$node did not reach Synced; see $(node_dir "$node")/error.log"; tail -20 "$(node_dir "$node")/error.log" >&2
  exit 1
}

start() {
  if [ "$(id -u)" != 0 ]; then log "start needs root (the nodes run as the mysql account)"; exit 1; fi
  install_packages
  if running 1 && running 2 && running 3 && synced 1 && synced 2 && synced 3; then
    return 0
  fi
  stop_nodes
  rm -rf "$BASE"
  mkdir -p "$BASE"
  chmod 755 "$BASE"
  for node in "${NODES[@]}"; do
    mkdir -p "$(node_dir "$node")/data"
    write_config "$node"
    mariadb-install-db --no-defaults --user=mysql --datadir="$(node_dir "$node")/data" --auth-root-authentication-method=socket \
      --skip-test-db >"$(node_dir "$node")/install.log" 2>&1
    chown -R mysql:mysql "$(node_dir "$node")"
  done
  log "starting node1 (a new cluster)"
  start_node 1 --wsrep-new-cluster
  wait_synced 1
  sql 1 "CREATE USER IF NOT EXISTS '$USER_NAME'@'%' IDENTIFIED BY '$USER_PASS';
    GRANT ALL PRIVILEGES ON \`corvaine\_test%\`.* TO '$USER_NAME'@'%';
    GRANT PROCESS, RELOAD ON *.* TO '$USER_NAME'@'%';"
  for node in 2 3; do
    log "starting node$node (state transfer by rsync)"
    start_node "$node"
    wait_synced "$node"
  done
  log "three nodes synced at $(address 1), $(address 2), $(address 3) port $PORT"
}

# The stand-alone server beside the cluster, for the benchmarks: a no-op when it runs.
solo() {
  if [ "$(id -u)" != 0 ]; then log "solo needs root (the server runs as the mysql account)"; exit 1; fi
  install_packages
  running "$SOLO" && return 0
  local dir
  dir=$(node_dir "$SOLO")
  rm -rf "$dir"
  mkdir -p "$dir/data"
  chmod 755 "$BASE"
  write_config "$SOLO"
  mariadb-install-db --no-defaults --user=mysql --datadir="$dir/data" --auth-root-authentication-method=socket \
    --skip-test-db >"$dir/install.log" 2>&1
  chown -R mysql:mysql "$dir"
  start_node "$SOLO"
  for _ in $(seq 1 120); do
    sql "$SOLO" "SELECT 1" >/dev/null 2>&1 && break
    sleep 0.5
  done
  sql "$SOLO" "CREATE USER IF NOT EXISTS '$USER_NAME'@'%' IDENTIFIED BY '$USER_PASS';
    GRANT ALL PRIVILEGES ON \`corvaine\_test%\`.* TO '$USER_NAME'@'%';"
  log "stand-alone server at $(address "$SOLO") port $PORT"
}

stop_nodes() {
  for node in "${NODES[@]}" "$SOLO"; do
    local pid
    pid=$(pid_of "$node")
    if [ -n "$pid" ] && kill -0 "$pid" 2>/dev/null; then
      kill -CONT "$pid" 2>/dev/null || true
      kill -KILL "$pid" 2>/dev/null || true
    fi
  done
}

case "${1:-}" in
  start) start ;;
  solo) solo ;;
  stop) stop_nodes; rm -rf "$BASE" ;;
  kill) kill -KILL "$(pid_of "$2")" ;;
  pause) kill -STOP "$(pid_of "$2")" ;;
  resume) kill -CONT "$(pid_of "$2")" ;;
  isolate) sql "$2" "SET GLOBAL wsrep_provider_options = 'gmcast.isolate=1'" ;;
  rejoin)
    pid=$(pid_of "$2")
    if [ -n "$pid" ] && kill -0 "$pid" 2>/dev/null; then
      kill -CONT "$pid" 2>/dev/null || true
      kill -KILL "$pid" 2>/dev/null || true
      while kill -0 "$pid" 2>/dev/null; do sleep 0.1; done
    fi
    rm -f "$(node_dir "$2")/mysqld.pid"
    start_node "$2"
    wait_synced "$2"
    ;;
  env)
    echo "export CORVAINE_TEST_GALERA_HOSTS=$(address 1):$PORT,$(address 2):$PORT,$(address 3):$PORT"
    echo "export CORVAINE_TEST_GALERA_DIR=$BASE"
    echo "export CORVAINE_TEST_GALERA_SOLO=$(address "$SOLO"):$PORT"
    ;;
  *) echo "usage: $0 start|stop|solo|env|kill N|pause N|resume N|isolate N|rejoin N" >&2; exit 2 ;;
esac
