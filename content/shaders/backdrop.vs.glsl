#version 330

// The backdrop: a large sheet far behind the walls; its pattern is laid out in world units, so it
// drifts slower than the walls as the camera moves (parallax).

in vec3 vertexPosition;

uniform mat4 mvp;
uniform mat4 matModel;

out vec2 worldPoint;

void main()
{
    worldPoint = (matModel * vec4(vertexPosition, 1.0)).xy;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
