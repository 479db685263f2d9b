-- Accounts, sign-in sessions, documents, purchases, video views and analytics events.
CREATE TABLE accounts (
    user_id text PRIMARY KEY,
    email text,
    email_key text UNIQUE,
    password_hash bytea,
    password_salt bytea,
    password_iterations integer,
    created_at timestamptz NOT NULL DEFAULT now(),
    last_sign_in_at timestamptz NOT NULL DEFAULT now()
);

-- One row per signed-in device; revoking it ends every refresh token of the session.
CREATE TABLE sessions (
    session_id text PRIMARY KEY,
    user_id text NOT NULL REFERENCES accounts(user_id) ON DELETE CASCADE,
    created_at timestamptz NOT NULL DEFAULT now(),
    revoked_at timestamptz
);
CREATE INDEX sessions_by_user ON sessions(user_id);

-- Refresh tokens are kept only as SHA-256 hashes. A token is used once; using it again revokes its session.
CREATE TABLE refresh_tokens (
    token_hash bytea PRIMARY KEY,
    session_id text NOT NULL REFERENCES sessions(session_id) ON DELETE CASCADE,
    issued_at timestamptz NOT NULL DEFAULT now(),
    expires_at timestamptz NOT NULL,
    used_at timestamptz
);
CREATE INDEX refresh_tokens_by_session ON refresh_tokens(session_id);

-- Each path is one document. A removed document keeps its row (json NULL) so versions only grow.
CREATE TABLE documents (
    path text PRIMARY KEY,
    user_id text NOT NULL,
    json text,
    version bigint NOT NULL,
    updated_at timestamptz NOT NULL DEFAULT now()
);
CREATE INDEX documents_by_user ON documents(user_id);

-- Sandbox purchases. The device that holds a paid purchase is the only one it is given to, so it is credited once.
CREATE TABLE purchases (
    transaction_id text PRIMARY KEY,
    user_id text NOT NULL,
    product_id text NOT NULL,
    state text NOT NULL CHECK (state IN ('paid', 'confirmed')),
    device_id text NOT NULL,
    paid_at timestamptz NOT NULL DEFAULT now(),
    confirmed_at timestamptz
);
CREATE INDEX purchases_by_user ON purchases(user_id, state);

CREATE TABLE video_views (
    id bigserial PRIMARY KEY,
    user_id text NOT NULL,
    placement_id text NOT NULL,
    result text NOT NULL,
    shown_at timestamptz NOT NULL DEFAULT now()
);

-- No user id: the events say what happens in the game, not who did it.
CREATE TABLE analytics_events (
    id bigserial PRIMARY KEY,
    logged_at timestamptz NOT NULL,
    received_at timestamptz NOT NULL DEFAULT now(),
    name text NOT NULL,
    parameters jsonb NOT NULL
);
