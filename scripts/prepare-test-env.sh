#!/usr/bin/env bash
# Makes sure what the tests need is there: a running MariaDB server with a test account.
# Installs Debian's mariadb-server when it is missing and we are root; starts it when it is not running.
# Prints the environment the tests read (eval "$(scripts/prepare-test-env.sh)").
set -euo pipefail

log() { echo "prepare: $*" >&2; }

DB_USER=${CORVAINE_TEST_MYSQL_USER:-corvaine_test}
DB_PASS=${CORVAINE_TEST_MYSQL_PASSWORD:-corvaine-test-password}
DB_HOST=${CORVAINE_TEST_MYSQL_HOST:-127.0.0.1}
DB_PORT=${CORVAINE_TEST_MYSQL_PORT:-3306}

as_root() { if [ "$(id -u)" = 0 ]; then "$@"; elif command -v sudo >/dev/null; then sudo "$@"; else return 1; fi; }

if ! command -v mariadbd >/dev/null 2>&1 && ! [ -x /usr/sbin/mariadbd ]; then
  log "installing mariadb-server"
  export DEBIAN_FRONTEND=noninteractive
  as_root apt-get update -qq >&2 || true
  as_root apt-get install -y -qq mariadb-server mariadb-client >&2
fi

db_up() { as_root mariadb-admin --protocol=socket ping >/dev/null 2>&1; }

if ! db_up; then
  log "starting mariadb"
  as_root mkdir -p /run/mysqld
  as_root chown mysql:mysql /run/mysqld 2>/dev/null || true
  if ! as_root service mariadb start >&2 2>&1; then
    as_root sh -c 'nohup /usr/sbin/mariadbd --user=mysql >/tmp/corvaine-mariadb.log 2>&1 &'
  fi
  for _ in $(seq 1 60); do db_up && break; sleep 1; done
  db_up || { log "mariadb did not start"; exit 1; }
fi

as_root mariadb --protocol=socket -e "
  CREATE USER IF NOT EXISTS '${DB_USER}'@'localhost' IDENTIFIED BY '${DB_PASS}';
  CREATE USER IF NOT EXISTS '${DB_USER}'@'127.0.0.1' IDENTIFIED BY '${DB_PASS}';
  GRANT ALL PRIVILEGES ON \`corvaine\_test%\`.* TO '${DB_USER}'@'localhost';
  GRANT ALL PRIVILEGES ON \`corvaine\_test%\`.* TO '${DB_USER}'@'127.0.0.1';
  FLUSH PRIVILEGES;" >&2

echo "export CORVAINE_TEST_MYSQL_HOST=${DB_HOST}"
echo "export CORVAINE_TEST_MYSQL_PORT=${DB_PORT}"
echo "export CORVAINE_TEST_MYSQL_USER=${DB_USER}"
echo "export CORVAINE_TEST_MYSQL_PASSWORD=${DB_PASS}"
